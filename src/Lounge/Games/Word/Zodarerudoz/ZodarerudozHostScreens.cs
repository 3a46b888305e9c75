using Lounge.Engine;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The host's game screens of a Zodarerudoz scene.</summary>
public static class ZodarerudozHostScreens
{
    public static void Build(Transform root, ZodarerudozBaseMGC controller)
    {
    }
}
