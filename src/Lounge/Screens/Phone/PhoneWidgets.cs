using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

/// <summary>The small pieces the phone screens' layouts share: rows, fields, switches, tabs and pad buttons.</summary>
public static class PhoneWidgets
{
    /// <summary>The heights of a switch's row and of a text field.</summary>
    private const float SwitchHeight = 130, FieldHeight = 140;

    /// <summary>What a field's text gives up at its top and bottom, both together.</summary>
    private const float FieldTextInsetY = 20;

    /// <summary>A pad button's side.</summary>
    private const float PadButtonSize = 250;

    /// <summary>The outline of a field's or a pad button's face.</summary>
    private const float FaceOutline = 3;

    /// <summary>What a tab's or a pad button's label gives up at its sides, both together.</summary>
    private const float LabelInset = 16;

    /// <summary>An on/off switch with its label: on is the accent knob.</summary>
    internal static Toggle Switch(RectTransform parent, string name, string term, float y)
    {
        var row = Row(parent, name, y, SwitchHeight);
        ThemeWidgets.Term(UiNodes.Node("Label", row, Vector2.Zero, new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero), term,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var rt = UiNodes.Node("Switch", row, new Vector2(0.78f, 0.1f), new Vector2(1, 0.9f), Vector2.Zero, Vector2.Zero);
        var face = Face(rt, Palette.SecondaryButton);
        var on = Face(UiNodes.Node("On", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent, raycast: false);
        var toggle = CheckToggle(rt, face, on, null);
        rt.GameObject.AddComponent<FocusHighlight>();
        const float knobSize = 84;
        var knob = UiNodes.Node("Knob", rt, new Vector2(ToggleSwitchKnob.OffX, 0.5f), new Vector2(ToggleSwitchKnob.OffX, 0.5f), Vector2.Zero, new Vector2(knobSize));
        Face(knob, Palette.TextPrimary, raycast: false).CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(knobSize / 2);
        var knobMotion = rt.GameObject.AddComponent<ToggleSwitchKnob>();
        knobMotion.Toggle = toggle;
        knobMotion.Knob = knob;
        return toggle;
    }

    /// <summary>A held button of the pad for the action, with its label and the key cap of its keyboard key.</summary>
    internal static MobileControllerButtonUI PadButton(RectTransform pad, string name, VirtualInputAction action, Key key, Vector2 anchor, string term, bool primary = false)
    {
        var rt = UiNodes.Node(name, pad, anchor, anchor, Vector2.Zero, new Vector2(PadButtonSize));
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = primary ? Palette.Accent : Palette.PanelRaised;
        face.CornerRadii = Spacing.Button;
        face.OutlineWidth = FaceOutline;
        face.OutlineColor = Palette.PanelOutline;
        var button = rt.GameObject.AddComponent<MobileControllerButtonUI>();
        button.InputType = ButtonInputType.WhilePressed;
        button.InputAction = action;
        button.KeyboardKey = key;
        button.TargetGraphic = face;
        // Held pad buttons stay small while held and spring back on the release.
        rt.GameObject.AddComponent<UIFeedbackInvoker>().FeedbackTriggerType = ButtonInputType.WhilePressed;
        ThemeWidgets.Term(UiNodes.Node("Label", rt, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, new Vector2(-LabelInset, 0)), term,
            TypeScale.PhoneBody, primary ? Palette.TextOnAccent : Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        ThemeWidgets.Label(UiNodes.Node("Key", rt, Vector2.Zero, new Vector2(1, 0.32f), Vector2.Zero, Vector2.Zero), KeyName(key),
            TypeScale.PhoneBody, primary ? Palette.TextOnAccent : Palette.TextMuted, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        return button;
    }

    /// <summary>
    /// The key cap a button shows: the symbol printed on a keyboard's key for the arrows, Enter and Backspace, which
    /// reads the same in every language, else the key's name.
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Enter => "\u21B5",
        Key.Backspace => "\u232B",
        _ => key.ToString(),
    };

    /// <summary>One of the tab bar's four tabs, in the group, at its index.</summary>
    internal static Toggle Tab(RectTransform tabs, ToggleGroup group, string name, string term, int index)
    {
        // Placed by the bar's layout; the anchors give the four tabs' share before its first pass.
        var x = (index + 0.5f) / 4f;
        var rt = UiNodes.Node(name, tabs, new Vector2(x - 0.12f, 0.08f), new Vector2(x + 0.12f, 0.92f), Vector2.Zero, Vector2.Zero);
        rt.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var face = Face(rt, Palette.SecondaryButton);
        var onFace = Face(UiNodes.Node("On", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent, raycast: false);
        var toggle = CheckToggle(rt, face, onFace, group);
        rt.GameObject.AddComponent<FocusHighlight>();
        var label = ThemeWidgets.Term(UiNodes.Node("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-LabelInset, 0)), term,
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var labelColor = rt.GameObject.AddComponent<ToggleLabelColor>();
        labelColor.Toggle = toggle;
        labelColor.Label = label;
        return toggle;
    }

    /// <summary>A rounded face of the theme's button corners on the rectangle.</summary>
    internal static Image Face(RectTransform rt, Color color, bool raycast = true)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadii = Spacing.Button;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A toggle on the face whose on-mark is the check graphic (a child), in the group.</summary>
    internal static Toggle CheckToggle(RectTransform rt, Image face, Image check, ToggleGroup? group)
    {
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>A text field on a row at the height share, with its hint and a limit of characters.</summary>
    internal static InputField Field(RectTransform parent, string name, string hintTerm, float y, int limit)
    {
        var rt = Row(parent, name, y, FieldHeight);
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Palette.PanelRaised;
        face.CornerRadii = Spacing.Button;
        face.OutlineWidth = FaceOutline;
        face.OutlineColor = Palette.PanelOutline;
        var text = ThemeWidgets.Label(UiNodes.Node("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-PhoneSizes.PanelTextInset, -FieldTextInsetY)), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        text.EnableAutoSizing = false;
        var hint = ThemeWidgets.Term(UiNodes.Node("Placeholder", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-PhoneSizes.PanelTextInset, -FieldTextInsetY)), hintTerm,
            TypeScale.PhoneBody, Palette.TextMuted, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        field.TargetGraphic = face;
        rt.GameObject.AddComponent<FocusHighlight>();
        return field;
    }

    /// <summary>A row of the height across the screen's column, centred on the height share.</summary>
    internal static RectTransform Row(RectTransform parent, string name, float y, float height) =>
        UiNodes.Node(name, parent, new Vector2(0.08f, y), new Vector2(0.92f, y), Vector2.Zero, new Vector2(0, height));

    /// <summary>Centres the rectangle across at the height share, keeping its size.</summary>
    internal static void Place(RectTransform rt, float y) => rt.Set(new Vector2(0.5f, y), new Vector2(0.5f, y), Vector2.Zero, rt.SizeDelta);

    internal static RectTransform Stretch(string name, Transform parent) => UiNodes.Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A hidden screen of the type filling the parent.</summary>
    internal static T Screen<T>(string name, Transform parent) where T : BaseClientScreen, new()
    {
        var screen = Stretch(name, parent).GameObject.AddComponent<T>();
        screen.SetScreenState(false);
        return screen;
    }
}
