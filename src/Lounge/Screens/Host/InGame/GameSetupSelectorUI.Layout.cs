/*
 * Builds the selector's node tree in code and wires it to the selector's own step methods. Build
 * makes the face, adds the component while the node is inactive, lets Arrow create each end button
 * with its click handler, places the value label between them and only then activates the node.
 * The result has no options yet, so its label stays empty until one of the selector's setters
 * supplies a list.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

public sealed partial class GameSetupSelectorUI
{
    /// <summary>
    /// A themed selector under the parent: a rounded panel with the value in the middle and the two arrow buttons at its
    /// ends; the arrows take the pointer only and leave the focus to the selector.
    /// </summary>
    public static GameSetupSelectorUI Build(string name, Transform parent, Vector2 size)
    {
        var (rt, face) = ThemeWidgets.ControlFace(name, parent, size);
        // Kept inactive while the parts are added, so that the selector is switched on only after
        // its buttons, images and text are assigned.
        rt.GameObject.SetActive(false);
        var selector = rt.GameObject.AddComponent<GameSetupSelectorUI>();
        selector.TargetGraphic = face;
        selector.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = Palette.PanelRaised,
            HighlightedColor = Palette.PanelRaised,
            SelectedColor = Palette.PanelRaised,
            PressedColor = Palette.PanelRaised,
            DisabledColor = Palette.Panel,
        };
        rt.GameObject.AddComponent<FocusHighlight>();
        // The arrows' slots are squares of the selector's height, and the label gives up one at
        // each end. At 600 by 60 the arrows are centred 30 from the ends and the value is 480
        // wide.
        var arrow = new Vector2(size.Y, size.Y);
        (selector._decreaseButton, selector._decreaseButtonImage) = Arrow("Decrease", rt, "<", new Vector2(0, 0.5f), new Vector2(size.Y / 2, 0), arrow, selector.OnButtonClick_DecreaseOption);
        (selector._increaseButton, selector._increaseButtonImage) = Arrow("Increase", rt, ">", new Vector2(1, 0.5f), new Vector2(-size.Y / 2, 0), arrow, selector.OnButtonClick_IncreaseOption);
        var valueRt = UiNodes.Node("Value", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * size.Y, 0));
        selector._selectorText = ThemeWidgets.Label(valueRt, "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        rt.GameObject.SetActive(true);
        return selector;
    }

    private static (ZelkButton, Image) Arrow(string name, RectTransform parent, string glyph, Vector2 anchor, Vector2 position, Vector2 size, Action click)
    {
        // Slightly smaller than its slot, which leaves a margin between the arrow and the
        // selector's edge.
        var rt = UiNodes.Node(name, parent, anchor, anchor, position, size - new Vector2(Spacing.Of(2)));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadii = Spacing.Small;
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._buttonName = name;
        button.TargetGraphic = image;
        // Mode None keeps directional navigation from landing on the arrow, so left and right
        // reach the selector, which turns them into steps itself.
        button.Navigation = Navigation.DefaultNavigation with { Mode = NavigationMode.None };
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = Palette.Accent,
            HighlightedColor = Palette.Accent,
            SelectedColor = Palette.Accent,
            PressedColor = Palette.AccentPressed,
            DisabledColor = Palette.Accent.WithAlpha((byte)(Palette.Accent.A / 4)),
            FadeDuration = 0.1f,
        };
        // The handler belongs to the selector, so a click takes the same path as a navigation
        // step.
        button.OnClick.AddListener(click);
        var glyphRt = UiNodes.Node("Glyph", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Label(glyphRt, glyph, TypeScale.Heading, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        return (button, image);
    }
}
