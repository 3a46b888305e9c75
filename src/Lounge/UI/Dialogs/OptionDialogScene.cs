using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Dialogs;

/// <summary>
/// Builds the pre-placed option dialog in the theme: a scrim, a raised panel with the content text, a picture group
/// (hidden until a picture is set) and a centred row of rounded option buttons, each with its gradient and a ripple.
/// </summary>
public static class OptionDialogScene
{
    public const string DialogName = "OptionDialog";
    public static readonly Vector2 PanelSize = new(1200, 560);
    public static readonly Vector2 ButtonSize = new(340, 110);

    /// <summary>Builds the dialog inactive under the parent (the always-on-top canvas).</summary>
    public static ZelkDialogModalUI Build(Transform parent)
    {
        var rt = UiNodes.Stretched(DialogName, parent);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var dialog = rt.GameObject.AddComponent<ZelkDialogModalUI>();
        // Theme pairs: the main option on the accent, the second on the warning red, the others on light greys (dark labels on all).
        (dialog._button0Color1, dialog._button0Color2) = (Palette.Accent, Palette.AccentPressed);
        (dialog._button1Color1, dialog._button1Color2) = (Palette.Danger, Palette.Danger * new Color(200, 200, 200));
        (dialog._otherButtonsColor1, dialog._otherButtonsColor2) = (Palette.TextSecondary, Palette.TextMuted);

        var panel = UiNodes.Centered("Panel", rt, PanelSize);
        ThemeWidgets.Panel(panel, raised: true);
        var images = UiNodes.Node("Images", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(160, 160));
        dialog._imagesGroupAspectRationFitter = images.GameObject.AddComponent<AspectRatioFitter>();
        dialog._imagesGroupAspectRationFitter.Enabled = false;
        var picture = UiNodes.Stretched("Picture", images);
        dialog._image = picture.GameObject.AddComponent<RawImage>();
        dialog._image.RaycastTarget = false;
        images.GameObject.SetActive(false);
        dialog._imagesGroupObject = images.GameObject;

        var content = UiNodes.Node("Content", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -170), new Vector2(-Spacing.Of(12), 260));
        dialog._contentText = ThemeWidgets.Label(content, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter);
        dialog._contentText.WrappingEnabled = true;
        dialog._audioSource = rt.GameObject.AddComponent<Lounge.Engine.Audio.AudioSource>();

        var row = UiNodes.Node("Options", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Spacing.Of(6) + ButtonSize.Y / 2), new Vector2(-Spacing.Of(8), ButtonSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(4);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        dialog._baseDialogButtonUiItem = OptionButton(row);
        return dialog;
    }

    /// <summary>The template option: a white rounded face the gradient colours, a bold label and a ripple on click.</summary>
    private static ZelkDialogUIItem OptionButton(RectTransform row)
    {
        var (rt, face) = ThemeWidgets.ControlFace("Option", row, ButtonSize);
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._buttonName = "Option";
        button.TargetGraphic = face;
        button.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Color.White, HighlightedColor = Color.White, SelectedColor = Color.White, PressedColor = new Color(220, 220, 220), FadeDuration = 0.1f };
        rt.GameObject.AddComponent<FocusHighlight>();
        var gradient = rt.GameObject.AddComponent<UIGradient>();
        gradient.Angle = -90;
        var labelRt = UiNodes.Node("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Spacing.Of(3), -Spacing.Of(1)));
        var label = ThemeWidgets.Label(labelRt, "", TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        var ripple = rt.GameObject.AddComponent<RippleButtonTransition>();
        ripple._targetGraphicForMask = face;
        ripple._rippleColor = Palette.TextPrimary.WithAlpha((byte)0x70);
        var item = rt.GameObject.AddComponent<ZelkDialogUIItem>();
        item._buttonText = label;
        item._button = button;
        item._gradient = gradient;
        rt.GameObject.SetActive(false);
        return item;
    }
}
