/*
 * Lays out the bonus-round screen and fills the fields its behaviour drives. Both votes share one
 * set of eight option panels and one winner card; only the header and the question line differ
 * between them. The panels join the screen's list in reading order, left to right and then down,
 * which is the order in which questions or answers fill them.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class PunchlineServerBonusRoundScreen
{
    public const string VoteQuestionTerm = "DEDEDUZAZ/VOTE_QUESTION";
    public const string VoteAnswerTerm = "DEDEDUZAZ/VOTE_ANSWER";
    public const int BonusOptionCount = 8;

    /// <summary>
    /// Each column is 860 wide and centred 450 from the middle, so the columns are 40 apart. Rows
    /// of 150 at steps of 170 leave 20 between them and sit at 200, 30, -140 and -310.
    /// </summary>
    private const float OptionX = 450, OptionTopY = 200, OptionStep = 170, OptionWidth = 860, OptionHeight = 150;
    private const float WinnerCardY = -40;

    /// <summary>The bonus round's host screen: the headers of its two votes, the question, eight options in two columns and the winner's card, hidden.</summary>
    internal static PunchlineServerBonusRoundScreen Build(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<PunchlineServerBonusRoundScreen>(canvas, "PunchlineServerBonusRoundScreen");
        var rt = (RectTransform)screen.Transform;
        screen._rays = RaysBehaviour.Build(rt);
        // Overlaps the question line's band slightly; the screen shows this header only in the
        // first vote, when that line is blanked.
        var qHeader = UiNodes.Node("QuestionHeader", rt, new Vector2(0.1f, 0.86f), new Vector2(0.9f, 0.96f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(qHeader, VoteQuestionTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        screen._questionPhaseHeader = qHeader.GameObject;
        var aHeader = UiNodes.Node("AnswerHeader", rt, new Vector2(0.1f, 0.88f), new Vector2(0.9f, 0.96f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(aHeader, VoteAnswerTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        screen._answerPhaseHeader = aHeader.GameObject;
        screen._questionVoteText = PlayerTexts.Host(UiNodes.Node("Question", rt, new Vector2(0.08f, 0.77f), new Vector2(0.92f, 0.88f), Vector2.Zero, Vector2.Zero), TypeScale.Heading, Palette.Accent, bold: true);
        for (var i = 0; i < BonusOptionCount; i++)
        {
            var column = i % 2;
            var line = i / 2;
            var item = UiNodes.Node("Option" + i, rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(column == 0 ? -OptionX : OptionX, OptionTopY - line * OptionStep), new Vector2(OptionWidth, OptionHeight));
            var option = item.GameObject.AddComponent<ServerVoteOptionQuestionUI>();
            option._itemGroup = item.GameObject.AddComponent<CanvasGroup>();
            ThemeWidgets.Panel(item, raised: true);
            option._optionText = PlayerTexts.Host(UiNodes.Node("Text", item, new Vector2(0.03f, 0.35f), new Vector2(0.97f, 0.97f), Vector2.Zero, Vector2.Zero), TypeScale.Body, Palette.TextPrimary, bold: true);
            var voters = UiNodes.Node("Voters", item, new Vector2(0.03f, 0.03f), new Vector2(0.97f, 0.35f), Vector2.Zero, Vector2.Zero);
            UiNodes.Lineup<HorizontalLayoutGroup>(voters, Spacing.Of(1), TextAnchor.MiddleCenter);
            option._playerVoteIconContainer = voters;
            // A group apart from the panel's own, so the voters can be hidden while the option's
            // text is visible.
            option._votersGroup = voters.GameObject.AddComponent<CanvasGroup>();
            option._voterIconSize = 44f;
            option.Clear();
            screen._voteOptionQuestionUIList.Add(option);
        }
        var winner = CardUI.Build("WinnerCard", rt, new Vector2(0, WinnerCardY));
        // CardUI.Clear does not touch the card's own group, so the card has to be hidden here
        // until a result fades it in.
        winner._cardGroup!.Alpha = 0f;
        screen._questionWinnerCardUI = winner;
        return screen;
    }
}
