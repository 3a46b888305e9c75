using Lounge.Engine;

namespace Lounge.Games.Word.Zariz;

/// <summary>Builds Zariz's host screens in its scene.</summary>
public static class ZarizHostScreens
{
    public static void Build(Transform root, ZarizMGC controller)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
    }
}
