using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens.Host.Modals;

public abstract partial class RoomModalScreen
{
    /// <summary>How much wider a QR code's white square is than the code.</summary>
    private const float QrMargin = 70;

    /// <summary>The texts of the larger modals take the panel's left part, up to this share of its width.</summary>
    internal const float TextColumnEnd = 0.6f;

    /// <summary>The larger modals' title, its centre's depth below the panel's top.</summary>
    internal const float TitleTop = 100, TitleHeight = 100;

    /// <summary>
    /// A room modal placed inactive over the menu, filling the screen controller's always-on-top canvas (which keeps it
    /// above the menu; the menu's canvas without one) with a scrim and a raised panel of the given size. None without
    /// a screen controller.
    /// </summary>
    internal static (T Modal, RectTransform Panel)? Frame<T>(string name, Transform menuCanvas, Vector2 panelSize) where T : RoomModalScreen, new()
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } controller) return null;
        var rt = UiNodes.Stretched(name, controller.AlwaysOnTopCanvas?.Transform ?? menuCanvas);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var modal = rt.GameObject.AddComponent<T>();
        var panel = UiNodes.Centered("Panel", rt, panelSize);
        ThemeWidgets.Panel(panel, raised: true);
        return (modal, panel);
    }

    /// <summary>Lists the built modal on the screen controller; it leaves the list with the scene.</summary>
    internal static void Register(RoomModalScreen modal) => ZelkScreenController.DoesInstanceExist()?._modalScreens.Add(modal);

    /// <summary>A QR code centred on a white square of the given size.</summary>
    internal static RawImage QrOnWhite(RectTransform frame, float frameSize)
    {
        UiNodes.Image(frame, Color.White, raycastTarget: false).CornerRadii = Spacing.Small;
        var qr = UiNodes.Centered("Qr", frame, new Vector2(frameSize - QrMargin, frameSize - QrMargin));
        var image = qr.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Places a button of the panel by its anchor (both corners at one point) and its position.</summary>
    internal static void Place(ThemedButton button, Vector2 anchor, Vector2 position)
    {
        var rt = (RectTransform)button.Button.Transform;
        rt.Set(anchor, anchor, position, rt.SizeDelta);
    }

    /// <summary>A row of the panel's text column whose centre stands the given depth below the panel's top.</summary>
    internal static RectTransform TextRow(string name, RectTransform panel, float top, float height) =>
        UiNodes.Node(name, panel, new Vector2(0, 1), new Vector2(TextColumnEnd, 1), new Vector2(0, -top), new Vector2(-Spacing.Of(12), height));
}
