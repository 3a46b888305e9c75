/*
 * Builds the node tree of a card and the three-by-three grid that holds nine of them. Build
 * creates the face, the picture and, if asked, the button, then hands the picture, group and
 * button to the CardItemUI fields that Setup and FadeCard work on. Grid calls Build for each cell,
 * row by row.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

public sealed partial class CardItemUI
{
    private const float OutlineWidth = 4;

    /// <summary>Share of the card's side the picture is inset by.</summary>
    private const float PictureInset = 0.12f;

    private static readonly Color PressedFace = new(220, 220, 220);

    /// <summary>A card: a light rounded face with the picture inset; with a button on phones.</summary>
    internal static CardItemUI Build(string name, Transform parent, float size, bool tappable)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // The preferred size repeats the node's own size, so that a row's layout group has a size
        // to work with.
        element.PreferredWidth = size;
        element.PreferredHeight = size;
        // Sits on the card's root, so FadeCard fades the face and the picture together.
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var face = UiNodes.Outlined(rt, CardArt.Face, Spacing.Button, OutlineWidth, Palette.PanelOutline);
        // Stretched over the card and then shrunk by the inset in total, not per side: a card of
        // 200 gets a picture of 200 - 24 = 176.
        var picture = UiNodes.Node("Picture", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-size * PictureInset)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var item = rt.GameObject.AddComponent<CardItemUI>();
        item._image = picture;
        item._group = group;
        if (tappable)
        {
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            // The disabled colour is white so that a card that cannot be tapped is not dimmed.
            button.Colors = ColorBlock.DefaultColorBlock with { DisabledColor = Color.White, PressedColor = PressedFace, FadeDuration = 0.05f };
            // Starts untappable, and Setup keeps it so; FadeCard turns the button on when it shows
            // the card.
            button.Interactable = false;
            item._button = button;
        }
        else face.RaycastTarget = false;
        return item;
    }

    /// <summary>Three rows of three cards in the rectangle, shared by the phone's and the host's tables; the rows are returned for their layouts.</summary>
    internal static (List<CardItemUI> Cards, List<HorizontalLayoutGroup> Rows) Grid(RectTransform area, float cardSize, float spacing, bool tappable)
    {
        var cards = new List<CardItemUI>();
        var rows = new List<HorizontalLayoutGroup>();
        UiNodes.Lineup<VerticalLayoutGroup>(area, spacing, TextAnchor.MiddleCenter);
        for (var r = 0; r < 3; r++)
        {
            // Three cards and the two gaps between them: cards of 100 with a spacing of 10 make a
            // row 320 wide.
            var rowRt = UiNodes.Node("Row" + r, area, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(cardSize * 3 + spacing * 2, cardSize));
            var rowElement = rowRt.GameObject.AddComponent<LayoutElement>();
            rowElement.PreferredWidth = cardSize * 3 + spacing * 2;
            rowElement.PreferredHeight = cardSize;
            var row = UiNodes.Lineup<HorizontalLayoutGroup>(rowRt, spacing, TextAnchor.MiddleCenter);
            rows.Add(row);
            // Cards are numbered left to right, then down, and the list keeps that order: row 1,
            // column 2 is Card5, at index 5.
            for (var c = 0; c < 3; c++) cards.Add(Build("Card" + (r * 3 + c), rowRt, cardSize, tappable));
        }
        return (cards, rows);
    }
}
