/*
 * Passes this screen's type and its scene key to the inherited generic Build, which does the
 * building.
 */
using Lounge.Engine;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

public sealed partial class ZodarerudozVersusClientScreen
{
    public const string BlueprintKey = nameof(ZodarerudozVersusClientScreen);

    internal static void Build(GameObject root) => Build<ZodarerudozVersusClientScreen>(root, ZodarerudozScene.VersusClientScreenKey);
}
