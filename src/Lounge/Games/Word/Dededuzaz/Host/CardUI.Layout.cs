/*
 * Builds the object tree of one answer card and fills the fields that the other half of the class
 * animates. The answer, author row, winner label and bonus are children of the card, so the card's
 * CanvasGroup fades them together. The score and the voters' row are children of the parent
 * instead, placed by offsets from the card's position, so code that moves or fades the card has to
 * handle them separately. Build ends with Clear, which gives a new card the same blank state as a
 * reused one.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class CardUI
{
    public const string WinnerTerm = "DEDEDUZAZ/WINNER";
    public static readonly Vector2 CardSize = new(760, 380);

    /// <summary>
    /// The author row is 90% of the card's 760, so 684 wide, and the name starts at 15% of it,
    /// about 103 in. That leaves room for the icon at 48 with a side of 76; widen the icon and the
    /// name's left anchor must move too.
    /// </summary>
    private const float AuthorIconSide = 76, AuthorIconX = 48;
    private const float WinnerLabelY = 30, WinnerLabelWidth = 300, WinnerLabelHeight = 64;
    /// <summary>The bonus's two lines ("BONUS", its points) at heading size over the card's top-right corner.</summary>
    private const float BonusX = -40, BonusY = 10, BonusWidth = 320, BonusHeight = 130;
    /// <summary>
    /// Offsets run from the card's centre, whose top edge is at 190. A score 110 high centred at
    /// 330 spans 275 to 385, which clears the winner label sitting on the card's top edge.
    /// </summary>
    private static readonly Vector2 ScoreOffset = new(0, 330), ScoreSize = new(400, 110);
    /// <summary>
    /// With a height of 80 the row spans -210 to -290, 20 below the card's bottom edge at -190.
    /// </summary>
    private static readonly Vector2 VotersOffset = new(0, -250);
    private const float VotersHeight = 80;

    /// <summary>
    /// An answer's card at the position from the parent's centre: the answer, its author behind a cover, the winner's
    /// label; the score above it and the voters' row below it stand beside the card on the parent.
    /// </summary>
    internal static CardUI Build(string name, RectTransform parent, Vector2 position)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, CardSize);
        var card = rt.GameObject.AddComponent<CardUI>();
        card._cardGroup = rt.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Panel(rt, raised: true);
        card._optionText = PlayerTexts.Host(UiNodes.Node("Answer", rt, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.95f), Vector2.Zero, Vector2.Zero), TypeScale.Heading, Palette.TextPrimary, bold: true);

        var author = UiNodes.Node("Author", rt, new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.27f), Vector2.Zero, Vector2.Zero);
        // Icon and name share one group so that a single fade reveals both.
        var reveal = UiNodes.Stretched("Revealed", author).GameObject.AddComponent<CanvasGroup>();
        card._playerRevealGroup = reveal;
        card._playerIconImage = PlayerIcons.Create("Icon", reveal.Transform, AuthorIconSide);
        ((RectTransform)card._playerIconImage.Transform).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(AuthorIconX, 0), new Vector2(AuthorIconSide));
        card._playerName = ThemeWidgets.Label(UiNodes.Node("Name", (RectTransform)reveal.Transform, new Vector2(0.15f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        // Player names are free text, so markup in them is shown as typed rather than interpreted.
        card._playerName.RichText = false;
        var cover = UiNodes.Stretched("Hidden", author);
        var coverFace = cover.GameObject.AddComponent<Image>();
        coverFace.Color = Palette.Panel;
        coverFace.CornerRadii = Spacing.Button;
        coverFace.RaycastTarget = false;
        ThemeWidgets.Label(UiNodes.Node("Mark", cover, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "?", TypeScale.Heading, Palette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // The group sits on the cover itself, so its face and the question mark fade as one when
        // the author is revealed.
        card._playerHiddenImage = cover.GameObject.AddComponent<CanvasGroup>();

        var winner = UiNodes.Node("Winner", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, WinnerLabelY), new Vector2(WinnerLabelWidth, WinnerLabelHeight));
        var winnerFace = winner.GameObject.AddComponent<Image>();
        winnerFace.Color = Palette.Warning;
        winnerFace.CornerRadii = Spacing.Button;
        winnerFace.RaycastTarget = false;
        ThemeWidgets.Term(UiNodes.Node("Text", winner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), WinnerTerm, TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        card._winnerLabel = winner.GameObject;
        winner.GameObject.SetActive(false);

        // Parented beside the card, not under it: the card's group does not fade this text, and it
        // does not follow if the card is moved after Build.
        card._scoreText = ThemeWidgets.Label(UiNodes.Node("Score", parent, new Vector2(0.5f), new Vector2(0.5f), position + ScoreOffset, ScoreSize),
            "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        card._bonusScoreText = ThemeWidgets.Label(UiNodes.Node("Bonus", rt, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(BonusX, BonusY), new Vector2(BonusWidth, BonusHeight)),
            "", TypeScale.Heading, Palette.Warning, TextAnchor.MiddleCenter, bold: true);

        var voters = UiNodes.Node("Voters", parent, new Vector2(0.5f), new Vector2(0.5f), position + VotersOffset, new Vector2(CardSize.X, VotersHeight));
        UiNodes.Lineup<HorizontalLayoutGroup>(voters, Spacing.Of(1), TextAnchor.MiddleCenter);
        card._voterIconsParent = voters;
        card._voterIconsGroup = voters.GameObject.AddComponent<CanvasGroup>();
        // Needs the fields assigned above, because Clear skips those that are null: it hides the
        // texts, the author and the voters' row and puts the cover at full alpha.
        card.Clear();
        return card;
    }
}
