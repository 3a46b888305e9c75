/*
 * Builds the co-operative phone screen by handing its type and configuration key to the base's
 * generic Build.
 */
using Lounge.Engine;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

public sealed partial class ZodarerudozCoopClientScreen
{
    public const string BlueprintKey = nameof(ZodarerudozCoopClientScreen);

    internal static void Build(GameObject root) => Build<ZodarerudozCoopClientScreen>(root, ZodarerudozScene.CoopClientScreenKey);
}
