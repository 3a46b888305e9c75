/*
 * Lays out Dededuzaz's two host screens in code and returns them with their part fields filled.
 * Build makes one canvas, then Main and Bonus each put a screen on it; the code here only creates
 * nodes, sets their starting look and assigns the underscore fields through which the screens and
 * cards reach their parts. Card, Rays and PlayerText serve both screens, so a change to one of
 * them shows in the battle vote and in the bonus round alike. The main screen's phase groups start
 * at alpha 0 and the rays at zero scale, so they stay unseen until something raises those values.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.Screens;
using Lounge.Screens.Host.InGame;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Builds the game's host screens in its scene: the main screen and the bonus-round screen on the game's canvas.</summary>
public static class DededuzazHostScreens
{
    public const int SortingOrder = 1;
    /// <summary>
    /// Option slots built on the bonus screen, in two columns: 8 gives four lines. A higher count
    /// adds lines downwards, the fifth centred at 200 - 4 * 170 = -480.
    /// </summary>
    public const int BonusOptionCount = 8;
    /// <summary>
    /// Shared by the battle cards and the bonus winner card. The offsets in Card and the ±440 in
    /// Main and Rays are fitted to it: at 440 a card spans 60 to 820 from the centre, so a wider
    /// card narrows the 120-unit gap between the pair.
    /// </summary>
    public static readonly Vector2 CardSize = new(760, 380);

    /// <summary>
    /// A null root throws in HostCanvas.Create, before any screen exists. Each call builds a new
    /// canvas with new screens, as nothing is cached.
    /// </summary>
    public static (PunchlineServerScreen Main, PunchlineServerBonusRoundScreen Bonus) Build(Transform root)
    {
        var canvas = HostCanvas.Create("DededuzazCanvas", root, SortingOrder);
        var main = Main(canvas);
        var bonus = Bonus(canvas);
        return (main, bonus);
    }

    /// <summary>
    /// A layer filling its parent that starts invisible and lets pointer input through. The
    /// CanvasGroup is returned rather than the node, because fading one alpha shows or hides
    /// everything placed under it.
    /// </summary>
    private static CanvasGroup Group(string name, RectTransform parent)
    {
        var group = UiNodes.Stretched(name, parent).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>
    /// Gets back from a group to its node, so that parts can be parented to it. The cast holds
    /// because the groups it is used on sit on UI nodes, whose transforms are RectTransforms.
    /// </summary>
    private static RectTransform Rt(this CanvasGroup group) => (RectTransform)group.Transform;

    /// <summary>
    /// A centred, wrapping label for text that is not known at build time. Rich text is off so that
    /// markup characters in an answer or question appear as typed instead of changing the style.
    /// </summary>
    private static Text PlayerText(RectTransform rt, float size, Color color, bool bold = false)
    {
        var text = ThemeWidgets.Label(rt, "", size, color, TextAnchor.MiddleCenter, bold: bold);
        text.RichText = false;
        text.WrappingEnabled = true;
        return text;
    }

    /// <summary>
    /// Builds the four phases (announcement, writing, question, vote) as overlapping full-size
    /// groups, each hidden at first, so that the screen can fade from one to the next without
    /// moving parts.
    /// </summary>
    private static PunchlineServerScreen Main(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<PunchlineServerScreen>(canvas, "PunchlineServerScreen");
        var rt = (RectTransform)screen.Transform;

        var announcement = Group("RoundAnnouncement", rt);
        var band = ThemeWidgets.Rect("Band", announcement.Rt(), new Vector2(0, 0.3f), new Vector2(1, 0.7f), Vector2.Zero, Vector2.Zero);
        var image = band.GameObject.AddComponent<Image>();
        image.Color = Palette.PanelRaised;
        // A horizontal fill lets the band be wiped in from the side by its fill amount. Only the
        // image is cut by it; the two texts are separate children.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        screen._roundAnnouncementImage = image;
        screen._roundText = ThemeWidgets.Term(ThemeWidgets.Rect("Round", band, new Vector2(0, 0.5f), new Vector2(1, 0.95f), Vector2.Zero, Vector2.Zero),
            PunchlineServerScreen.RoundTerm, TypeScale.Title * 1.6f, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        // Starts with the instruction for rounds 1 and 2, read from the screen instance itself, so
        // the screen has to be created before this text.
        screen._roundInstructionText = ThemeWidgets.Term(ThemeWidgets.Rect("Instruction", band, new Vector2(0.08f, 0.05f), new Vector2(0.92f, 0.5f), Vector2.Zero, Vector2.Zero),
            screen._rounds1And2InstructionTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter);
        screen._roundInstructionText.WrappingEnabled = true;
        screen._roundAnnouncementGroup = announcement;

        var answer = Group("Answer", rt);
        ThemeWidgets.Term(ThemeWidgets.Rect("Title", answer.Rt(), new Vector2(0.1f, 0.72f), new Vector2(0.9f, 0.86f), Vector2.Zero, Vector2.Zero),
            "DEDEDUZAZ/HOST_WRITE", TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var gridRt = ThemeWidgets.Rect("Players", answer.Rt(), new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.62f), Vector2.Zero, Vector2.Zero);
        var layout = UiNodes.Lineup<HorizontalLayoutGroup>(gridRt, Spacing.Of(3), TextAnchor.MiddleCenter);
        var grid = gridRt.GameObject.AddComponent<PlayersReadyGrid>();
        // Passes the method itself, not an item: the grid calls it with a parent whenever it needs
        // another player's entry.
        grid._itemBlueprint = StatusItem;
        screen._playersReadyGridUI = grid;
        // A side of 150 with a ring of 16 leaves 150 - 2 * 16 = 118 units inside for the seconds.
        screen._writeClockUI = RoundClocks.Ring(answer.Rt(), new Vector2(0, -360), 150, 16);
        screen._answerGroup = answer;

        var question = Group("CurrentQuestion", rt);
        // The marks hang under the question's group, so they fade with it, and also have a
        // CanvasGroup of their own to fade separately.
        screen._questionMarksController = Marks(question.Rt());
        screen._currentQuestionText = PlayerText(ThemeWidgets.Rect("Question", question.Rt(), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1500, 420)),
            TypeScale.Title, Palette.TextPrimary, bold: true);
        screen._currentQuestionGroup = question;

        var vote = Group("Vote", rt);
        var vrt = vote.Rt();
        screen._rays = Rays(vrt);
        // An invisible 10-unit marker for the place of the question during the battle. Its anchor
        // and offset equal those of BattleQuestion below; move both together, or the marker no
        // longer points at the text.
        var target = ThemeWidgets.Rect("BattleTarget", vrt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(10));
        screen._questionBattleTarget = target;
        screen._battleQuestionText = PlayerText(ThemeWidgets.Rect("BattleQuestion", vrt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(1600, 170)),
            TypeScale.Heading, Palette.TextPrimary, bold: true);
        screen._card1UI = Card("Card1", vrt, new Vector2(-440, 10));
        screen._card2UI = Card("Card2", vrt, new Vector2(440, 10));
        var vs = ThemeWidgets.Rect("Versus", vrt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(130));
        var vsFace = vs.GameObject.AddComponent<Image>();
        vsFace.Color = Palette.Accent;
        // Half of the side of 130, which turns the square into a disc. At 130 wide it covers the
        // 120-unit gap between the cards and overlaps each by 5.
        vsFace.CornerRadii = CornerRadii.Uniform(65);
        vsFace.RaycastTarget = false;
        ThemeWidgets.Term(ThemeWidgets.Rect("Text", vs, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "DEDEDUZAZ/VERSUS", TypeScale.Heading, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        // Despite the field's name this is a CanvasGroup, so the disc and its text fade as one.
        screen._faceOffVsIconImage = vs.GameObject.AddComponent<CanvasGroup>();
        screen._voteClockUI = RoundClocks.Ring(vrt, new Vector2(0, -420), 150, 16);
        screen._voteGroup = vote;

        var audio = new GameObject("PunchlineAudio").AddComponent<PunchlineAudioController>();
        // Parented beside the screen, not under it, so deactivating the screen's object does not
        // take the audio object with it.
        audio.Transform.SetParent(screen.Transform.Parent!);
        audio.UseGeneratedClips();
        return screen;
    }

    /// <summary>
    /// One player's entry in the ready grid: a 160-unit disc at the top and a name plate at the
    /// bottom. Of the 240 units of height the disc takes 80 to 240 and the plate 4 to 68, leaving
    /// 12 between them.
    /// </summary>
    private static PlayerRoundStatusItem StatusItem(Transform parent)
    {
        var rt = ThemeWidgets.Rect("Player", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(190, 240));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // The row sizes its children by their preferred size, so these two values repeat the
        // node's 190 by 240 and must change with it.
        element.PreferredWidth = 190;
        element.PreferredHeight = 240;
        var item = rt.GameObject.AddComponent<PlayerRoundStatusItem>();
        var bg = ThemeWidgets.Rect("Bg", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(160)).GameObject.AddComponent<Image>();
        bg.CornerRadii = CornerRadii.Uniform(80);
        bg.RaycastTarget = false;
        item._bgImage = bg;
        item._playerIconImage = PlayerIcons.Create("Icon", bg.Transform, 140);
        // Stretched over the whole disc with the same radius of 80, so it covers the icon when
        // shown; the OK disc is its child and appears only with it.
        var done = ThemeWidgets.Rect("Answered", bg.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        done.CornerRadii = CornerRadii.Uniform(80);
        done.RaycastTarget = false;
        item._playerAnsweredImage = done;
        var ok = ThemeWidgets.Rect("Ok", done.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(90)).GameObject.AddComponent<Image>();
        ok.CornerRadii = CornerRadii.Uniform(45);
        ok.RaycastTarget = false;
        item._playerAnsweredOkImage = ok;
        ThemeWidgets.Label(ThemeWidgets.Rect("Mark", ok.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "OK", TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        var plate = ThemeWidgets.Rect("Plate", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 36), new Vector2(0, 64));
        ThemeWidgets.Panel(plate);
        item._playerNamePlate = plate.GameObject;
        // With stretched anchors the size is added to the parent's: -16 and -8 inset the name by 8
        // at each side and 4 above and below.
        var name = ThemeWidgets.Label(ThemeWidgets.Rect("Name", plate, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -8)), "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        name.RichText = false;
        item._playerName = name;
        return item;
    }

    /// <summary>
    /// Builds an answer card with its author strip, winner label and scores. The total score and
    /// the voter row are children of the parent, not of the card, so the card's own group neither
    /// fades nor scales them.
    /// </summary>
    private static CardUI Card(string name, RectTransform parent, Vector2 position)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, CardSize);
        var card = rt.GameObject.AddComponent<CardUI>();
        card._cardGroup = rt.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Panel(rt, raised: true);
        card._optionText = PlayerText(ThemeWidgets.Rect("Answer", rt, new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.95f), Vector2.Zero, Vector2.Zero), TypeScale.Heading, Palette.TextPrimary, bold: true);

        var author = ThemeWidgets.Rect("Author", rt, new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.27f), Vector2.Zero, Vector2.Zero);
        // Revealed and Hidden fill the same author strip, each with its own CanvasGroup, so the
        // author is disclosed by fading one out and the other in.
        var reveal = UiNodes.Stretched("Revealed", author).GameObject.AddComponent<CanvasGroup>();
        card._playerRevealGroup = reveal;
        card._playerIconImage = PlayerIcons.Create("Icon", reveal.Transform, 76);
        ((RectTransform)card._playerIconImage.Transform).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(76));
        // The strip is 0.9 * 760 = 684 wide, so the name starts at 0.15 * 684, about 103, clear of
        // the icon, which ends at 48 + 38 = 86.
        card._playerName = ThemeWidgets.Label(ThemeWidgets.Rect("Name", reveal.Rt(), new Vector2(0.15f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero), "", TypeScale.Body, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        card._playerName.RichText = false;
        var cover = UiNodes.Stretched("Hidden", author);
        var coverFace = cover.GameObject.AddComponent<Image>();
        coverFace.Color = Palette.Panel;
        coverFace.CornerRadii = Spacing.Button;
        coverFace.RaycastTarget = false;
        ThemeWidgets.Label(ThemeWidgets.Rect("Mark", cover, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "?", TypeScale.Heading, Palette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        card._playerHiddenImage = cover.GameObject.AddComponent<CanvasGroup>();

        var winner = ThemeWidgets.Rect("Winner", rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(300, 64));
        var winnerFace = winner.GameObject.AddComponent<Image>();
        winnerFace.Color = Palette.Warning;
        winnerFace.CornerRadii = Spacing.Button;
        winnerFace.RaycastTarget = false;
        ThemeWidgets.Term(ThemeWidgets.Rect("Text", winner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "DEDEDUZAZ/WINNER", TypeScale.Body, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        // The field holds the object, not a group: the label is switched on and off as a whole,
        // and starts off.
        card._winnerLabel = winner.GameObject;
        winner.GameObject.SetActive(false);

        // Measured from the card's centre, the score spans 275 to 385. The winner label on the
        // card's top edge reaches 190 + 30 + 32 = 252, so the two do not touch.
        card._scoreText = ThemeWidgets.Label(ThemeWidgets.Rect("Score", parent, new Vector2(0.5f), new Vector2(0.5f), position + new Vector2(0, 330), new Vector2(400, 110)),
            "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        card._bonusScoreText = ThemeWidgets.Label(ThemeWidgets.Rect("Bonus", rt, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, 10), new Vector2(260, 110)),
            "", TypeScale.Body, Palette.Warning, TextAnchor.MiddleCenter, bold: true);

        // Centred 250 below the card's centre and 80 high, the row starts 20 units under the
        // card's lower edge at -190.
        var voters = ThemeWidgets.Rect("Voters", parent, new Vector2(0.5f), new Vector2(0.5f), position + new Vector2(0, -250), new Vector2(CardSize.X, 80));
        var row = UiNodes.Lineup<HorizontalLayoutGroup>(voters, Spacing.Of(1), TextAnchor.MiddleCenter);
        card._voterIconsParent = voters;
        card._voterIconsGroup = voters.GameObject.AddComponent<CanvasGroup>();
        // Comes last, once every part field above is assigned, so that the reset has its parts to
        // work on.
        card.Clear();
        return card;
    }

    /// <summary>
    /// Ten question marks in two rows of five, above and below the question. The rows' inner edges
    /// lie at 330 - 45 = 285, outside the question text, which reaches 210.
    /// </summary>
    private static QuestionMarksController Marks(RectTransform parent)
    {
        var cloudRt = UiNodes.Stretched("QuestionMarks", parent);
        var cloud = cloudRt.GameObject.AddComponent<QuestionMarksController>();
        cloud._canvasGroup = cloudRt.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 10; i++)
        {
            // The column runs from 0 to 4 and is shifted by 2 to centre the row, giving x from
            // -760 to 760. For i = 7 the column is 2, so x is 0, and as 7 is not below 5 the mark
            // goes in the lower row.
            var x = (i % 5 - 2) * 380f;
            var up = i < 5;
            var rt = ThemeWidgets.Rect("Mark" + i, cloudRt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, up ? 330 : -330), new Vector2(90));
            var text = ThemeWidgets.Label(rt, "?", TypeScale.Title, PlayerColors.Get(i).WithAlpha(150), TextAnchor.MiddleCenter, bold: true);
            text.RaycastTarget = false;
            var mark = rt.GameObject.AddComponent<QuestionMarkBehaviour>();
            mark._upPosition = up;
            var floating = rt.GameObject.AddComponent<FloatingBehavior>();
            floating.FloatingHeight = 12f;
            floating.RandomizeVelocity = true;
            mark._floatingBehavior = floating;
            cloud._questionMarks.Add(mark);
        }
        return cloud;
    }

    /// <summary>
    /// Two glows centred where the battle cards stand (±440, 10). At 880 by 520 each reaches 60
    /// units past a card's sides and 70 past its top and bottom, and the two meet at the middle.
    /// </summary>
    private static RaysBehaviour Rays(RectTransform parent)
    {
        var rays = UiNodes.Stretched("Rays", parent).GameObject.AddComponent<RaysBehaviour>();
        Transform Ray(string name, float x)
        {
            var rt = ThemeWidgets.Rect(name, rays.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 10), new Vector2(880, 520));
            var face = rt.GameObject.AddComponent<Image>();
            face.Color = Palette.Accent.WithAlpha(40);
            face.CornerRadii = CornerRadii.Uniform(260);
            face.RaycastTarget = false;
            // Zero scale hides the glow while keeping its object active, so it can grow from its
            // centre.
            rt.LocalScale = Vector3.Zero;
            return rt;
        }
        rays._leftRayTransform = Ray("Left", -440);
        rays._rightRayTransform = Ray("Right", 440);
        return rays;
    }

    private static PunchlineServerBonusRoundScreen Bonus(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<PunchlineServerBonusRoundScreen>(canvas, "PunchlineServerBonusRoundScreen");
        var rt = (RectTransform)screen.Transform;
        screen._rays = Rays(rt);
        // The two headers belong to different phases and their bands overlap (0.86 to 0.96 and
        // 0.88 to 0.96), so only one can be shown at a time. The switch is made through the two
        // objects stored here.
        var qHeader = ThemeWidgets.Rect("QuestionHeader", rt, new Vector2(0.1f, 0.86f), new Vector2(0.9f, 0.96f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(qHeader, "DEDEDUZAZ/VOTE_QUESTION", TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        screen._questionPhaseHeader = qHeader.GameObject;
        var aHeader = ThemeWidgets.Rect("AnswerHeader", rt, new Vector2(0.1f, 0.88f), new Vector2(0.9f, 0.96f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(aHeader, "DEDEDUZAZ/VOTE_ANSWER", TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        screen._answerPhaseHeader = aHeader.GameObject;
        screen._questionVoteText = PlayerText(ThemeWidgets.Rect("Question", rt, new Vector2(0.08f, 0.77f), new Vector2(0.92f, 0.88f), Vector2.Zero, Vector2.Zero), TypeScale.Heading, Palette.Accent, bold: true);
        for (var i = 0; i < BonusOptionCount; i++)
        {
            var column = i % 2;
            var line = i / 2;
            var item = ThemeWidgets.Rect("Option" + i, rt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(column == 0 ? -450 : 450, 200 - line * 170), new Vector2(860, 150));
            var option = item.GameObject.AddComponent<ServerVoteOptionQuestionUI>();
            option._itemGroup = item.GameObject.AddComponent<CanvasGroup>();
            ThemeWidgets.Panel(item, raised: true);
            option._optionText = PlayerText(ThemeWidgets.Rect("Text", item, new Vector2(0.03f, 0.35f), new Vector2(0.97f, 0.97f), Vector2.Zero, Vector2.Zero), TypeScale.Body, Palette.TextPrimary, bold: true);
            var voters = ThemeWidgets.Rect("Voters", item, new Vector2(0.03f, 0.03f), new Vector2(0.97f, 0.35f), Vector2.Zero, Vector2.Zero);
            var row = UiNodes.Lineup<HorizontalLayoutGroup>(voters, Spacing.Of(1), TextAnchor.MiddleCenter);
            option._playerVoteIconContainer = voters;
            option._votersGroup = voters.GameObject.AddComponent<CanvasGroup>();
            // The voter strip is 0.32 * 150 = 48 units high, so icons of 44 just fit.
            option._voterIconSize = 44f;
            option.Clear();
            // List order is slot order, so an index in the list is also the position on screen.
            screen._voteOptionQuestionUIList.Add(option);
        }
        var winner = Card("WinnerCard", rt, new Vector2(0, -40));
        // Set after Card has returned, since Card ends with Clear. This hides the card face only;
        // its score and voter row are outside this group.
        winner._cardGroup!.Alpha = 0f;
        screen._questionWinnerCardUI = winner;
        return screen;
    }
}
