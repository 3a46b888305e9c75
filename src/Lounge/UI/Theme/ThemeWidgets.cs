using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Helpers;

using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Theme;

/// <summary>Builders of the theme's pieces, for every screen: background, panels, texts and buttons.</summary>
public static class ThemeWidgets
{
    /// <summary>The background filling the parent: a vertical gradient between the two background tones.</summary>
    public static Image Background(Transform parent, string name = "Background")
    {
        var rt = UiNodes.Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Color.White;
        image.RaycastTarget = false;
        var gradient = rt.GameObject.AddComponent<UIGradient>();
        gradient.Color1 = Palette.BackgroundBottom;
        gradient.Color2 = Palette.BackgroundTop;
        gradient.Angle = 90;
        return image;
    }

    /// <summary>A rounded panel on the rectangle, with a soft outline.</summary>
    public static Image Panel(RectTransform rt, bool raised = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = raised ? Palette.PanelRaised : Palette.Panel;
        image.CornerRadii = Spacing.Panel;
        image.OutlineWidth = 2;
        image.OutlineColor = Palette.PanelOutline;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A text filling the rectangle that shrinks to fit it, down to <paramref name="minSize"/> (the host minimum when
    /// not given), and ends in an ellipsis past that. Bold uses the theme's bold face.
    /// </summary>
    public static Text Label(RectTransform rt, string content, float size, Color color, TextAnchor alignment, bool bold = false, float minSize = 0)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.FontSizeMax = size;
        text.FontSizeMin = MathF.Min(size, minSize > 0 ? minSize : TypeScale.HostMinimum);
        text.EnableAutoSizing = true;
        text.OverflowMode = TextOverflowMode.Ellipsis;
        if (bold) text.Font = ThemeFonts.Bold;
        return text;
    }

    /// <summary>A <see cref="Label"/> that shows a term of the localisation front.</summary>
    public static Text Term(RectTransform rt, string term, float size, Color color, TextAnchor alignment, bool bold = false, float minSize = 0)
    {
        var text = Label(rt, "", size, color, alignment, bold, minSize);
        rt.GameObject.AddComponent<LocalizedLabel>().SetTerm(term);
        return text;
    }

    /// <summary>
    /// A rounded button with a localised label and the theme's focus: primary buttons on the accent colour, others on
    /// a light veil. Placed by anchors, position and size like any rectangle.
    /// </summary>
    public static ThemedButton Button(string name, Transform parent, string term, Vector2 size, bool primary = false, float labelSize = TypeScale.Body)
    {
        var (rt, face) = ControlFace(name, parent, size);
        var face0 = primary ? Palette.Accent : Palette.SecondaryButton;
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._buttonName = name;
        button.TargetGraphic = face;
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = face0,
            HighlightedColor = primary ? face0 : Palette.SecondaryButton.WithAlpha((byte)0x40),
            SelectedColor = face0,
            PressedColor = primary ? Palette.AccentPressed : Palette.SecondaryButton.WithAlpha((byte)0x60),
            DisabledColor = face0.WithAlpha((byte)(face0.A / 3)),
            FadeDuration = 0.1f,
        };
        rt.GameObject.AddComponent<FocusHighlight>();
        var labelRt = UiNodes.Node("Label", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Spacing.Of(3), -Spacing.Of(1)));
        var label = Term(labelRt, term, labelSize, primary ? Palette.TextOnAccent : Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        return new ThemedButton(button, face, label, labelRt.GameObject.GetComponent<LocalizedLabel>()!);
    }

    /// <summary>
    /// A control's centred rectangle of a preferred size for layouts, with a white rounded face for its colour tint.
    /// </summary>
    public static (RectTransform Rect, Image Face) ControlFace(string name, Transform parent, Vector2 size)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadii = Spacing.Button;
        return (rt, face);
    }

}
