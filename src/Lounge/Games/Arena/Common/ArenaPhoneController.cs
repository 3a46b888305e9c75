using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Common;

/// <summary>
/// The parts of an arena game's phone controller: the joystick's area with its two rings, and round held buttons in a
/// theme colour with a label across them.
/// </summary>
public static class ArenaPhoneController
{
    public const float LabelHeight = 70;

    /// <summary>
    /// A round button of <paramref name="size"/> centred on <paramref name="anchor"/> of the pad, held for
    /// <paramref name="action"/> (or the keyboard's <paramref name="key"/>), in <paramref name="color"/>, darker while pressed.
    /// </summary>
    public static MobileControllerButtonUI RoundButton(RectTransform pad, string name, Vector2 anchor, float size, VirtualInputAction action, Key key, Color color)
    {
        var rt = UiNodes.Node(name, pad, anchor, anchor, Vector2.Zero, new Vector2(size));
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadii = CornerRadii.Uniform(size / 2);
        face.OutlineWidth = 6;
        face.OutlineColor = Palette.PanelOutline;
        var button = rt.GameObject.AddComponent<MobileControllerButtonUI>();
        button.InputType = ButtonInputType.WhilePressed;
        button.InputAction = action;
        button.KeyboardKey = key;
        button.TargetGraphic = face;
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = color,
            HighlightedColor = color,
            SelectedColor = color,
            PressedColor = Color.Lerp(color, Palette.BackgroundBottom, 0.3f),
            DisabledColor = Palette.PanelRaised,
            FadeDuration = 0.1f,
        };
        rt.GameObject.AddComponent<UIFeedbackInvoker>().FeedbackTriggerType = ButtonInputType.WhilePressed;
        return button;
    }

    /// <summary>A button's label across it at height <paramref name="y"/> (0 bottom, 1 top), inset from its sides.</summary>
    public static void Label(Transform button, string term, Color color, float y) =>
        ThemeWidgets.Term(UiNodes.Node("Label", button, new Vector2(0, y), new Vector2(1, y), Vector2.Zero, new Vector2(-2 * Spacing.Of(4), LabelHeight)), term,
            TypeScale.PhoneButton, color, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);

    /// <summary>
    /// The joystick over the pad's area between the two anchors, the first analog input (also driven by the keyboard):
    /// a darker zone, the outer ring in the panel colour and the inner ring in the accent.
    /// </summary>
    public static MobileControllerAnalogUI Stick(RectTransform pad, Vector2 anchorMin, Vector2 anchorMax, float outerRingSize, float innerRingSize)
    {
        var area = UiNodes.Node("Joystick", pad, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        var zone = area.GameObject.AddComponent<Image>();
        zone.Color = Palette.BackgroundBottom.WithAlpha((byte)0x80);
        zone.CornerRadii = Spacing.Button;
        var stick = area.GameObject.AddComponent<MobileControllerAnalogUI>();
        stick.AnalogIndex = AnalogInputIndex.Analog1;
        stick.KeyboardDriven = true;
        stick.TargetGraphic = zone;
        stick.DefaultPivot = UiNodes.Centered("Pivot", area, Vector2.Zero);
        stick.OuterRing = Ring(area, "OuterRing", outerRingSize, Palette.PanelRaised);
        stick.InnerRing = Ring(area, "InnerRing", innerRingSize, Palette.Accent);
        stick.ColorIdle = Color.White;
        stick.ColorActive = Color.White;
        return stick;
    }

    private static Image Ring(RectTransform area, string name, float size, Color color)
    {
        var image = UiNodes.Centered(name, area, new Vector2(size)).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadii = CornerRadii.Uniform(size / 2);
        image.RaycastTarget = false;
        return image;
    }
}
