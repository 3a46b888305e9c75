/*
 * Assembles cards, three-by-three grids and gates from plain nodes and returns the components that
 * callers go on to drive. Grid calls Card for each cell and Gate calls Door for each half, so
 * sizes and colours are settled here. The results start at rest: card buttons do not react and the
 * doors cover the whole area.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;

namespace Lounge.Games.Word.Zariz;

/// <summary>Builders shared by the phone's and the host's card grids and gates.</summary>
public static class ZarizCardViews
{
    /// <summary>A card: a white rounded face with the picture inset; with a button on phones.</summary>
    public static CardItemUI Card(string name, Transform parent, float size, bool tappable)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // The preferred size repeats the node's own size for the row's layout group, which reads
        // it from the LayoutElement.
        element.PreferredWidth = size;
        element.PreferredHeight = size;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var face = UiNodes.Outlined(rt, Color.White, Spacing.Button, 4, Palette.PanelOutline);
        // The picture stretches with the card, and the negative size takes 12% off each dimension:
        // a card of 300 gets a picture of 264, leaving 18 on each side.
        var picture = ThemeWidgets.Rect("Picture", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-size * 0.12f)).GameObject.AddComponent<RawImage>();
        // Touches must reach the face below, which is the button's target graphic.
        picture.RaycastTarget = false;
        var item = rt.GameObject.AddComponent<CardItemUI>();
        item._image = picture;
        item._group = group;
        if (tappable)
        {
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            // The disabled colour is white so that a card which cannot be tapped looks the same as
            // one that can, instead of greyed.
            button.Colors = ColorBlock.DefaultColorBlock with { DisabledColor = Color.White, PressedColor = new Color(220, 220, 220), FadeDuration = 0.05f };
            // Taps have no effect until the button is made interactable.
            button.Interactable = false;
            item._button = button;
        }
        else face.RaycastTarget = false;
        return item;
    }

    /// <summary>Three rows of three cards in the rectangle; the rows are returned for their layouts.</summary>
    public static (List<CardItemUI> Cards, List<HorizontalLayoutGroup> Rows) Grid(RectTransform area, float cardSize, float spacing, bool tappable)
    {
        var cards = new List<CardItemUI>();
        var rows = new List<HorizontalLayoutGroup>();
        var column = UiNodes.Lineup<VerticalLayoutGroup>(area, spacing, TextAnchor.MiddleCenter);
        for (var r = 0; r < 3; r++)
        {
            // Three cards and two gaps: with size 300 and spacing 30 a row is 960 wide.
            var rowRt = ThemeWidgets.Rect("Row" + r, area, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(cardSize * 3 + spacing * 2, cardSize));
            var rowElement = rowRt.GameObject.AddComponent<LayoutElement>();
            rowElement.PreferredWidth = cardSize * 3 + spacing * 2;
            rowElement.PreferredHeight = cardSize;
            var row = UiNodes.Lineup<HorizontalLayoutGroup>(rowRt, spacing, TextAnchor.MiddleCenter);
            rows.Add(row);
            // Cards are added row by row, so list index and name agree: row 1, column 2 is Card5.
            for (var c = 0; c < 3; c++) cards.Add(Card("Card" + (r * 3 + c), rowRt, cardSize, tappable));
        }
        return (cards, rows);
    }

    /// <summary>The gate over the rectangle: two doors in the theme's raised panel colour with an accent edge, closed.</summary>
    public static ZarizGate Gate(RectTransform area)
    {
        var gateRt = ThemeWidgets.Rect("Gate", area, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Clips the doors to the gate's rectangle, so a door that slides out of it disappears.
        var mask = gateRt.GameObject.AddComponent<RectMask>();
        _ = mask;
        var gate = gateRt.GameObject.AddComponent<ZarizGate>();
        gate._leftDoor = Door("LeftDoor", gateRt, 0f);
        gate._rightDoor = Door("RightDoor", gateRt, 0.5f);
        return gate;
    }

    /// <summary>
    /// A door covers half the parent's width, starting at the given fraction. The exact comparisons
    /// with 0 below tell left from right, so callers must pass the literal 0 for the left door.
    /// </summary>
    private static RectTransform Door(string name, RectTransform parent, float from)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(from, 0), new Vector2(from + 0.5f, 1), Vector2.Zero, Vector2.Zero);
        UiNodes.Outlined(rt, Palette.PanelRaised, Spacing.Panel, 6, Palette.Accent, raycastTarget: false);
        // The mark sits in the half of the door nearest the middle: 0.55 to 0.95 on the left door,
        // 0.05 to 0.45 on the right.
        var mark = ThemeWidgets.Rect("Mark", rt, new Vector2(from == 0f ? 0.55f : 0.05f, 0.4f), new Vector2(from == 0f ? 0.95f : 0.45f, 0.6f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Label(mark, from == 0f ? "?" : "!", 120, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        return rt;
    }
}
