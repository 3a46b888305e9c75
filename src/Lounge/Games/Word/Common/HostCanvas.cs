using Lounge.Engine;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Word.Common;

/// <summary>The canvas a word game's host screens stand on.</summary>
public static class HostCanvas
{
    /// <summary>A root canvas of the given order under the scene's root, over the theme's background.</summary>
    public static Transform Create(string name, Transform root, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(root);
        var canvas = UiNodes.Canvas(name, root, sortingOrder);
        ThemeWidgets.Background(canvas.Transform);
        return canvas.Transform;
    }
}
