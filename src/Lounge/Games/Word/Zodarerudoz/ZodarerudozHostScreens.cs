/*
 * Assembles the host's game display for either mode from theme widgets. Build makes a canvas,
 * picks the mode by the controller's type, and adds the overlays under the same root. BuildVersus
 * and BuildCoop both pass through Common, which makes the grid, the status panel and the phase
 * texts, and then add their own parts: narrator badge, clock and voter row for Versus, a consensus
 * marker for Coop. Common has to run first, because BuildVersus reads fields that it fills.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>Builds the host's game screen of a Zodarerudoz scene on its own canvas.</summary>
public static class ZodarerudozHostScreens
{
    public const string NeutralTerm = "ZODARERUDOZ/NEUTRAL";
    public const string GuessTerm = "ZODARERUDOZ/GUESS";
    public const string AllRightTerm = "ZODARERUDOZ/ALL_RIGHT";
    public const string SomeRightTerm = "ZODARERUDOZ/SOME_RIGHT";
    public const string AllWrongTerm = "ZODARERUDOZ/ALL_WRONG";
    public const string CoopRightTerm = "ZODARERUDOZ/COOP_RIGHT";
    public const string CoopWrongTerm = "ZODARERUDOZ/COOP_WRONG";
    public const int CanvasOrder = 1;

    /// <summary>Voter items of the row: one per possible guesser with eight players.</summary>
    public const int VoterItems = 7;

    public const string RoundsTerm = "ZODARERUDOZ/ROUNDS";
    public const string RoundsWonTerm = "ZODARERUDOZ/ROUNDS_WON";
    public const string GridSizeTerm = "ZODARERUDOZ/GRID_SIZE";
    public const string TimeLimitTerm = "ZODARERUDOZ/TIME_LIMIT";

    /// <summary>The game screen on the game's canvas, and the shared overlays with the mode's setup and finish.</summary>
    public static ZodarerudozServerScreen Build(Transform root, ZodarerudozBaseMGC controller)
    {
        var canvas = HostCanvas.Create("ZodarerudozCanvas", root, CanvasOrder);
        // Only the Versus controller selects Versus; any other ZodarerudozBaseMGC gets the Coop
        // parts. The one flag drives both the screen and the overlays, so they cannot disagree on
        // the mode.
        var versus = controller is ZodarerudozVersusMGC;
        ZodarerudozServerScreen screen = versus
            ? BuildVersus(InGameOverlayScene.Screen<ZodarerudozVersusServerScreen>(canvas, nameof(ZodarerudozVersusServerScreen)))
            : BuildCoop(InGameOverlayScene.Screen<ZodarerudozCoopServerScreen>(canvas, nameof(ZodarerudozCoopServerScreen)));
        Overlays(root, versus);
        return screen;
    }

    /// <summary>
    /// Starts from the shared overlays and swaps in the mode's own setup and finish screens; the
    /// rest of the shared set stays as built.
    /// </summary>
    private static InGameOverlays Overlays(Transform root, bool versus)
    {
        var overlays = InGameOverlayScene.Build(root);
        GameSetupScreen setup = versus
            ? OverlayParts.Replace<GameSetupScreen, ZodarerudozSetupServerScreen>(overlays.Setup!)
            : OverlayParts.Replace<GameSetupScreen, ZodarerudozCoopSetupServerScreen>(overlays.Setup!);
        // Found by object name, so renaming "Panel" in the shared overlay, or "Bar" for the lookup
        // below, would leave no rect to attach these widgets to.
        var panel = (RectTransform)setup.Transform.Find("Panel")!;
        var rows = (ZodarerudozSetupScreenBase)setup;
        // Rows are 110 units apart: -300, -410 and, for Versus, -520. Coop gets no time limit row,
        // so that selector is not assigned here.
        rows._roundCountSelectorUI = OverlayParts.SetupRow(panel, "Rounds", RoundsTerm, -300);
        rows._gridSizeSelectorUI = OverlayParts.SetupRow(panel, "GridSize", GridSizeTerm, -410);
        if (versus) rows._timeLimitSelectorUI = OverlayParts.SetupRow(panel, "TimeLimit", TimeLimitTerm, -520);
        GameFinishedScreen finished;
        if (versus) finished = OverlayParts.Replace<GameFinishedScreen, ZodarerudozVersusGameFinishedScreen>(overlays.Finished!);
        else
        {
            var coop = OverlayParts.Replace<GameFinishedScreen, ZodarerudozCoopGameFinishedScreen>(overlays.Finished!);
            var bar = (RectTransform)coop.Transform.Find("Bar")!;
            // Anchored to the top centre of the bar and offset by 140 units. Label, count and
            // category sit side by side, split at 0.4 and 0.55 of the width; the last two stay
            // empty until the finish screen's HandleScreenShow fills them.
            var won = ThemeWidgets.Rect("RoundsWon", bar, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 140), new Vector2(1400, 110));
            ThemeWidgets.Panel(won, raised: true);
            ThemeWidgets.Term(ThemeWidgets.Rect("Label", won, Vector2.Zero, new Vector2(0.4f, 1), Vector2.Zero, new Vector2(-Spacing.Of(4), 0)),
                RoundsWonTerm, TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleRight, bold: true);
            coop._rightGuessesText = ThemeWidgets.Label(ThemeWidgets.Rect("Count", won, new Vector2(0.4f, 0), new Vector2(0.55f, 1), Vector2.Zero, Vector2.Zero),
                "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
            coop._resultCategory = ThemeWidgets.Label(ThemeWidgets.Rect("Category", won, new Vector2(0.55f, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(4), 0)),
                "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            finished = coop;
        }
        // The copy is needed because the shared record still refers to the setup and finish
        // screens that were replaced.
        return overlays with { Setup = setup, Finished = finished };
    }

    /// <summary>
    /// Returns the screen it was given, typed as T, so that the callers can go on to fill
    /// mode-specific fields without a cast.
    /// </summary>
    private static T Common<T>(T screen, bool versus) where T : ZodarerudozServerScreen
    {
        var screenRt = (RectTransform)screen.Transform;
        var gridRt = ThemeWidgets.Rect("Grid", screenRt, new Vector2(0.03f, 0.05f), new Vector2(0.66f, 0.95f), Vector2.Zero, Vector2.Zero);
        screen._zodarerudozGridUI = ZodarerudozGridUI.Create(gridRt, enableToggles: false, showIdentifiers: true, TypeScale.Heading, TypeScale.Body, 44);
        // Versus starts the panel at 0.42 to leave room for the voters, whose area ends at 0.39.
        // Coop has no voter row, so its panel reaches down to 0.3.
        var panel = ThemeWidgets.Rect("RoundStatus", screenRt, new Vector2(0.69f, versus ? 0.42f : 0.3f), new Vector2(0.97f, 0.88f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(panel, raised: true);
        screen._roundStatusGroup = panel.GameObject;
        // In Versus the texts keep to the lower 62 percent, which leaves the top for the narrator
        // badge. The phase and result texts all fill this one rect, so they cover each other if
        // more than one is active.
        var textRt = ThemeWidgets.Rect("Texts", panel, new Vector2(0, 0), new Vector2(1, versus ? 0.62f : 1), Vector2.Zero, new Vector2(-Spacing.Of(4), -Spacing.Of(4)));
        screen._neutralPhaseText = Text(textRt, "Neutral", NeutralTerm, Palette.TextPrimary);
        // Unlike its neighbours this is an empty label, not a fixed term, and the Text itself is
        // stored, so its content can be set during the game.
        var narration = ThemeWidgets.Label(ThemeWidgets.Rect("Narration", textRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
            "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        narration.GameObject.Name = "Narration";
        screen._narrationPhaseText = narration;
        screen._guessPhaseText = Text(textRt, "Guess", GuessTerm, Palette.Accent);
        screen._rightGuessesText = Text(textRt, "AllRight", versus ? AllRightTerm : CoopRightTerm, Palette.Success);
        screen._wrongGuessesText = Text(textRt, "AllWrong", versus ? AllWrongTerm : CoopWrongTerm, Palette.Danger);
        return screen;
    }

    private static GameObject Text(RectTransform parent, string name, string term, Color color) =>
        ThemeWidgets.Term(ThemeWidgets.Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), term, TypeScale.Heading, color, TextAnchor.MiddleCenter, bold: true).GameObject;

    private static ZodarerudozVersusServerScreen BuildVersus(ZodarerudozVersusServerScreen made)
    {
        var screen = Common(made, versus: true);
        var screenRt = (RectTransform)screen.Transform;
        var panel = (RectTransform)screen._roundStatusGroup!.Transform;
        // Recovers the text area from the neutral text's parent, so that text has to exist already
        // and stay a direct child of the area.
        var textRt = (RectTransform)screen._neutralPhaseText!.Transform.Parent!;
        screen._someGuessesRightText = Text(textRt, "SomeRight", SomeRightTerm, Palette.Warning);
        // 0.81 is the middle of the strip left above the texts: (0.62 + 1) / 2. A radius of 75 on
        // a 150-unit square makes a circle, and the centred 110-unit picture leaves 20 units of it
        // visible at each side.
        var badge = ThemeWidgets.Rect("Narrator", panel, new Vector2(0.5f, 0.81f), new Vector2(0.5f, 0.81f), Vector2.Zero, new Vector2(150, 150));
        var ring = badge.GameObject.AddComponent<Image>();
        ring.Color = Palette.PanelOutline;
        ring.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(75);
        ring.RaycastTarget = false;
        screen._narratorColorImage = ring;
        var picture = ThemeWidgets.Rect("Icon", badge, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110)).GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        screen._narratorImage = picture;
        screen._clockUI = Clock(screenRt);
        Voters(screenRt);
        return screen;
    }

    private static ZarizClockUI Clock(RectTransform screenRt)
    {
        var rt = ThemeWidgets.Rect("Clock", screenRt, new Vector2(0.69f, 0.9f), new Vector2(0.97f, 0.95f), Vector2.Zero, Vector2.Zero);
        var clock = rt.GameObject.AddComponent<ZarizClockUI>();
        clock._canvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible. The group's alpha also covers the backing and the bar, which sit on
        // this object and under it.
        clock._canvasGroup.Alpha = 0;
        clock._clockTransform = rt;
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        back.CornerRadii = Spacing.Small;
        back.RaycastTarget = false;
        var bar = ThemeWidgets.Rect("Bar", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)).GameObject.AddComponent<Image>();
        bar.Color = Palette.Accent;
        bar.CornerRadii = Spacing.Small;
        // A filled image draws a part of itself given by its fill amount, so the bar can change
        // length without its rect being resized.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        RoundClocks.SetBar(clock, bar);
        return clock;
    }

    private static void Voters(RectTransform screenRt)
    {
        var rt = ThemeWidgets.Rect("RemainingVoters", screenRt, new Vector2(0.69f, 0.05f), new Vector2(0.97f, 0.39f), Vector2.Zero, Vector2.Zero);
        var row = rt.GameObject.AddComponent<RemainingVoters>();
        var layout = rt.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(170, 110);
        layout.Spacing = new Vector2(Spacing.Of(1), Spacing.Of(1));
        layout.ChildAlignment = TextAnchor.UpperCenter;
        for (var i = 0; i < VoterItems; i++)
        {
            var item = ThemeWidgets.Rect("Voter" + i, rt, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(170, 110));
            var icon = item.GameObject.AddComponent<InGamePlayerIcon>();
            // A radius of 32 on 64 units makes a disc. With a centred pivot it spans 2 to 66 units
            // from the top of the 110-unit item, and the name takes the lowest 36 percent, about
            // 40 units, so the two do not meet.
            var bg = ThemeWidgets.Rect("Bg", item, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(64, 64)).GameObject.AddComponent<Image>();
            bg.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(32);
            bg.RaycastTarget = false;
            icon._playerBgImage = bg;
            var picture = ThemeWidgets.Rect("Icon", bg.RectTransform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<RawImage>();
            picture.RaycastTarget = false;
            icon._playerIconImage = picture;
            icon._playerNameText = ThemeWidgets.Label(ThemeWidgets.Rect("Name", item, Vector2.Zero, new Vector2(1, 0.36f), Vector2.Zero, Vector2.Zero),
                "", TypeScale.Caption, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
            // Player names are shown literally, so markup characters in one do not change its
            // formatting.
            icon._playerNameText.RichText = false;
            row._inGamePlayerIcons.Add(icon);
        }
    }

    private static ZodarerudozCoopServerScreen BuildCoop(ZodarerudozCoopServerScreen made)
    {
        var screen = Common(made, versus: false);
        var screenRt = (RectTransform)screen.Transform;
        var marker = ThemeWidgets.Rect("ConsensusTimer", screenRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = marker.GameObject.AddComponent<Image>();
        // An alpha of 0x70 is 112 of 255, about 44 percent, so what lies under the marker still
        // shows through.
        fill.Color = Palette.Accent.WithAlpha((byte)0x70);
        fill.CornerRadii = Spacing.Button;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        screen._consensusTimerGroup = marker;
        screen._consensusTimerImageFill = fill;
        // The marker is stretched over the whole screen, so it is switched off until it is needed.
        marker.GameObject.SetActive(false);
        return screen;
    }
}
