using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens.Host.InGame;

/// <summary>The parts the shared in-game overlays are built from.</summary>
public abstract partial class BaseServerGameScreen
{
    public const string LeaveTerm = "INGAME/LEAVE";

    /// <summary>A strip across the panel's top, its centre y below the top edge, inset from the sides.</summary>
    internal static RectTransform PanelTop(RectTransform panel, string name, float y, float height) =>
        UiNodes.Node(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -y), new Vector2(-2 * Spacing.Of(6), height));

    /// <summary>Places a button by its position from the middle of the parent's bottom edge.</summary>
    internal static void PlaceAtBottom(ThemedButton button, float x, float y)
    {
        var rt = (RectTransform)button.Button.Transform;
        rt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, y), rt.SizeDelta);
    }

    /// <summary>Left and right move between the two buttons.</summary>
    internal static void NavigateBetween(Selectable left, Selectable right)
    {
        left.Navigation = left.Navigation with { Mode = NavigationMode.Explicit, SelectOnRight = right };
        right.Navigation = right.Navigation with { Mode = NavigationMode.Explicit, SelectOnLeft = left };
    }
}
