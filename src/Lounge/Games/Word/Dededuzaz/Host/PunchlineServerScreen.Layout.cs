/*
 * Builds the host screen's node tree and hands each finished piece to the internal fields that the
 * presentation routines drive. Build lays four full-size groups under the screen, for the
 * announcement, the writing phase, the question and the vote, and HiddenGroup starts them at zero
 * alpha so that the phase routines decide what is seen. Anchors are fractions of the parent and
 * offsets count from the anchor, so the same offset means different places under a centred and a
 * top-anchored node.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

public sealed partial class PunchlineServerScreen
{
    public const string WriteTerm = "DEDEDUZAZ/HOST_WRITE";
    public const string VersusTerm = "DEDEDUZAZ/VERSUS";

    /// <summary>Where the two face-off cards stand, from the screen's centre (the rays light them from behind).</summary>
    internal const float FaceOffX = 440, FaceOffY = 10;

    private const int ClockSide = 150;
    private const float ClockRingWidth = 16, WriteClockY = -360, VoteClockY = -420;
    private const float QuestionWidth = 1500, QuestionHeight = 420;
    /// <summary>
    /// Counted from the top edge, since the nodes using it are anchored at (0.5, 1): -130 puts them
    /// 130 units below that edge.
    /// </summary>
    private const float BattleY = -130, BattleQuestionWidth = 1600, BattleQuestionHeight = 170;
    private const float VersusSide = 130;

    /// <summary>The game's main host screen: the round's announcement, the writing phase, the current question and the face-off vote, each a hidden group.</summary>
    internal static PunchlineServerScreen Build(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<PunchlineServerScreen>(canvas, "PunchlineServerScreen");
        var rt = (RectTransform)screen.Transform;

        var announcement = HiddenGroup("RoundAnnouncement", rt);
        var band = UiNodes.Node("Band", Rt(announcement), new Vector2(0, 0.3f), new Vector2(1, 0.7f), Vector2.Zero, Vector2.Zero);
        var image = band.GameObject.AddComponent<Image>();
        image.Color = Palette.PanelRaised;
        // The filled, horizontal mode is what lets RoundAnnouncement wipe the band in and out by
        // tweening FillAmount.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.RaycastTarget = false;
        screen._roundAnnouncementImage = image;
        screen._roundText = ThemeWidgets.Term(UiNodes.Node("Round", band, new Vector2(0, 0.5f), new Vector2(1, 0.95f), Vector2.Zero, Vector2.Zero),
            RoundTerm, TypeScale.Title * 1.6f, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        screen._roundInstructionText = ThemeWidgets.Term(UiNodes.Node("Instruction", band, new Vector2(0.08f, 0.05f), new Vector2(0.92f, 0.5f), Vector2.Zero, Vector2.Zero),
            screen._rounds1And2InstructionTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter);
        screen._roundInstructionText.WrappingEnabled = true;
        screen._roundAnnouncementGroup = announcement;

        var answer = HiddenGroup("Answer", rt);
        ThemeWidgets.Term(UiNodes.Node("Title", Rt(answer), new Vector2(0.1f, 0.72f), new Vector2(0.9f, 0.86f), Vector2.Zero, Vector2.Zero),
            WriteTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var gridRt = UiNodes.Node("Players", Rt(answer), new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.62f), Vector2.Zero, Vector2.Zero);
        UiNodes.Lineup<HorizontalLayoutGroup>(gridRt, Spacing.Of(3), TextAnchor.MiddleCenter);
        var grid = gridRt.GameObject.AddComponent<PlayersReadyGrid>();
        // The grid receives a builder and no items, as players are added one at a time when the
        // controller reports them.
        grid._itemBlueprint = PlayerRoundStatusItem.Build;
        screen._playersReadyGridUI = grid;
        screen._writeClockUI = RoundClocks.Ring(Rt(answer), new Vector2(0, WriteClockY), ClockSide, ClockRingWidth);
        screen._answerGroup = answer;

        var question = HiddenGroup("CurrentQuestion", rt);
        screen._questionMarksController = QuestionMarksController.Build(Rt(question));
        screen._currentQuestionText = PlayerTexts.Host(UiNodes.Node("Question", Rt(question), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(QuestionWidth, QuestionHeight)),
            TypeScale.Title, Palette.TextPrimary, bold: true);
        screen._currentQuestionGroup = question;

        var vote = HiddenGroup("Vote", rt);
        var vrt = Rt(vote);
        screen._rays = RaysBehaviour.Build(vrt);
        // An empty marker with the same anchor and offset as the battle question below.
        // DisplayQuestion flies the large question to it while shrinking it, and the battle
        // question later grows from that spot, so moving one without the other breaks the
        // handover.
        var target = UiNodes.Node("BattleTarget", vrt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, BattleY), new Vector2(WordGameSizes.Marker));
        screen._questionBattleTarget = target;
        screen._battleQuestionText = PlayerTexts.Host(UiNodes.Node("BattleQuestion", vrt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, BattleY), new Vector2(BattleQuestionWidth, BattleQuestionHeight)),
            TypeScale.Heading, Palette.TextPrimary, bold: true);
        screen._card1UI = CardUI.Build("Card1", vrt, new Vector2(-FaceOffX, FaceOffY));
        screen._card2UI = CardUI.Build("Card2", vrt, new Vector2(FaceOffX, FaceOffY));
        var vs = UiNodes.Node("Versus", vrt, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, FaceOffY), new Vector2(VersusSide));
        var vsFace = vs.GameObject.AddComponent<Image>();
        vsFace.Color = Palette.Accent;
        // Half the side as radius, 65 of 130, turns the square into a disc.
        vsFace.CornerRadii = CornerRadii.Uniform(VersusSide / 2);
        vsFace.RaycastTarget = false;
        ThemeWidgets.Term(UiNodes.Node("Text", vs, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), VersusTerm, TypeScale.Heading, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        // Sits on the badge's root so that one alpha fades the disc and its text together.
        screen._faceOffVsIconImage = vs.GameObject.AddComponent<CanvasGroup>();
        screen._voteClockUI = RoundClocks.Ring(vrt, new Vector2(0, VoteClockY), ClockSide, ClockRingWidth);
        screen._voteGroup = vote;

        var audio = new GameObject("PunchlineAudio").AddComponent<PunchlineAudioController>();
        // Parented next to the screen and not under it, so the screen must already have a parent
        // here. PlaySfx reaches the controller by its instance lookup, not through a field.
        audio.Transform.SetParent(screen.Transform.Parent!);
        audio.UseGeneratedClips();
        return screen;
    }

    /// <summary>
    /// Hides by alpha alone and leaves the object active. A later fade to full alpha does not make
    /// the group block raycasts, because the phase routines change only Alpha.
    /// </summary>
    private static CanvasGroup HiddenGroup(string name, RectTransform parent)
    {
        var group = UiNodes.Stretched(name, parent).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        return group;
    }

    private static RectTransform Rt(CanvasGroup group) => (RectTransform)group.Transform;
}
