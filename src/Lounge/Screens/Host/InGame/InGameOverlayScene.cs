using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Screens.Theme;
using Lounge.UI.Layout;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// Builds the shared in-game overlays of a game's host scene on their own canvas, in the theme's look, and the
/// screens a game adds beside them (<see cref="Screen{T}"/>).
/// </summary>
public static class InGameOverlayScene
{
    /// <summary>Above the game's own canvas, below the dialogs and the pause menu.</summary>
    public const int SortingOrder = 5;

    public const int RankingRows = 8;
    public const int TutorialSlots = 3;

    public const string SetupTitleTerm = "INGAME/SETUP_TITLE";
    public const string StartTerm = "INGAME/START";
    public const string LeaveTerm = "INGAME/LEAVE";
    public const string RestartTerm = "INGAME/RESTART";
    public const string RoundResultsTerm = "INGAME/ROUND_RESULTS";
    public const string RankingTerm = "INGAME/RANKING";
    public const string GameOverTerm = "INGAME/GAME_OVER";

    public const float RowHeight = 68;

    /// <summary>Room right of a row's name for the points and the score.</summary>
    public const float NameRightMargin = 440;

    /// <summary>Side room of the row lists: a row that scales up for its count stays inside its panel.</summary>
    public const float ListPadding = 64;
    public const float CountdownSize = 260;
    public const float RoundLabelSize = 110;

    public static InGameOverlays Build(Transform parent, InGameOverlayOptions? options = null) =>
        Build<GameSetupScreen, RoundStartScreen, AnimatedRoundFinishScreen, RankingScreen, GameFinishedScreen>(parent, options);

    /// <summary>
    /// The overlays as a game's own kinds of them (classes derived from the shared ones), built with the same parts.
    /// </summary>
    public static InGameOverlays Build<TSetup, TRoundStart, TResults, TRanking, TFinished>(Transform parent, InGameOverlayOptions? options = null)
        where TSetup : GameSetupScreen, new()
        where TRoundStart : RoundStartScreen, new()
        where TResults : AnimatedRoundFinishScreen, new()
        where TRanking : RankingScreen, new()
        where TFinished : GameFinishedScreen, new()
    {
        options ??= new InGameOverlayOptions();
        var canvas = UiNodes.Canvas("InGameCanvas", parent, SortingOrder);
        var root = UiNodes.Stretched("Overlays", canvas.Transform);
        GameSetupScreen? setup = null;
        GameSetupTutorial? tutorial = null;
        if (options.Setup) (setup, tutorial) = BuildSetup<TSetup>(root);
        var roundStart = options.RoundStart ? BuildRoundStart<TRoundStart>(root) : null;
        var results = options.AnimatedRoundResults ? BuildRoundResults<TResults>(root) : null;
        var ranking = options.Ranking ? BuildRanking<TRanking>(root, options) : null;
        var finished = options.GameFinished ? BuildFinished<TFinished>(root) : null;
        return new InGameOverlays(canvas, setup, tutorial, roundStart, results, ranking, finished);
    }

    /// <summary>
    /// A game's own in-game screen filling the parent: its group is added first, so the screen starts hidden and
    /// shows through its group.
    /// </summary>
    public static T Screen<T>(Transform parent, string name) where T : BaseServerGameScreen, new()
    {
        var rt = UiNodes.Stretched(name, parent);
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt.GameObject.AddComponent<T>();
    }

    private static (T, GameSetupTutorial) BuildSetup<T>(RectTransform root)
        where T : GameSetupScreen, new()
    {
        var screen = Screen<T>(root, "GameSetupScreen");
        var rt = (RectTransform)screen.Transform;
        UiNodes.Image(UiNodes.Stretched("Scrim", rt), Palette.Scrim);
        var panel = UiNodes.Centered("Panel", rt, new Vector2(1280, 820));
        ThemeWidgets.Panel(panel, raised: true);
        ThemeWidgets.Term(Top(panel, "Title", 70, 90), SetupTitleTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        var area = UiNodes.Node("Tutorial", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -370), new Vector2(-2 * Spacing.Of(8), 400));
        var background = UiNodes.Stretched("Background", area);
        var bg = UiNodes.Image(background, Palette.Panel, raycastTarget: false);
        bg.CornerRadii = Spacing.Panel;
        var tutorial = area.GameObject.AddComponent<GameSetupTutorial>();
        tutorial._tutorialBg = background.GameObject;
        var texts = new Text[TutorialSlots];
        var images = new Image[TutorialSlots];
        for (var i = 0; i < TutorialSlots; i++)
        {
            var slot = UiNodes.Node("Step" + i, area, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -72 - i * 128), new Vector2(-2 * Spacing.Of(4), 116));
            var picture = UiNodes.Node("Picture", slot, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(116, 116));
            images[i] = UiNodes.Image(picture, Color.White, raycastTarget: false);
            images[i].CornerRadii = Spacing.Small;
            images[i].PreserveAspect = true;
            var text = UiNodes.Stretched("Text", slot);
            text.OffsetMax = new Vector2(-Spacing.Of(2), 0);
            texts[i] = ThemeWidgets.Label(text, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.Body);
            texts[i].WrappingEnabled = true;
        }
        tutorial._tutorialTexts = texts;
        tutorial._textInsetBesidePicture = 116 + Spacing.Of(4);
        tutorial._tutorialImages = images;
        var video = UiNodes.Stretched("Video", area);
        tutorial._tutorialVideoImage = video.GameObject.AddComponent<RawImage>();
        tutorial._tutorialVideoPlayer = video.GameObject.AddComponent<TutorialVideoPlayer>();

        var limit = UiNodes.Node("PlayersLimit", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 190), new Vector2(-2 * Spacing.Of(8), 56));
        screen._playersLimitText = ThemeWidgets.Label(limit, "", TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter);
        var size = new Vector2(420, 100);
        var leave = ThemeWidgets.Button("Leave", panel, LeaveTerm, size, labelSize: TypeScale.Heading);
        var start = ThemeWidgets.Button("Start", panel, StartTerm, size, primary: true, labelSize: TypeScale.Heading);
        PlaceBottom(leave, -240, 90);
        PlaceBottom(start, 240, 90);
        Navigate(leave.Button, start.Button);
        screen._startGameButton = start.Button;
        screen._returnToMenuButton = leave.Button;
        screen._selectObjectOnScreenShow = true;
        screen._objectToSelectOnScreenShow = start.Button.GameObject;
        return (screen, tutorial);
    }

    private static T BuildRoundStart<T>(RectTransform root)
        where T : RoundStartScreen, new()
    {
        var screen = Screen<T>(root, "RoundStartScreen");
        var rt = (RectTransform)screen.Transform;
        var label = UiNodes.Centered("RoundLabel", rt, new Vector2(1400, 180));
        screen._currentRoundGroup = label.GameObject.AddComponent<CanvasGroup>();
        screen._currentRoundGroup.Alpha = 0;
        var plate = UiNodes.Stretched("Plate", label);
        ThemeWidgets.Panel(plate, raised: true);
        screen._currentRoundText = ThemeWidgets.Label(UiNodes.Stretched("Text", label), "", RoundLabelSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        var countdown = UiNodes.Centered("Countdown", rt, new Vector2(900, 400));
        var ui = countdown.GameObject.AddComponent<CountdownUI>();
        ui._countdownGroup = countdown.GameObject.AddComponent<CanvasGroup>();
        ui._countdownGroup.Alpha = 0;
        ui._countdownText = ThemeWidgets.Label(UiNodes.Centered("Number", countdown, new Vector2(900, 400)), "", CountdownSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        ui._randomReadyAudioClips = [Lounge.Engine.Audio.AudioClip.FromTone("countdown_ready", new Lounge.Engine.Audio.Tone(523f, 0.12f, Volume: 0.35f))];
        ui._randomGoAudioClips = [Lounge.Engine.Audio.AudioClip.FromTones("countdown_go", [new Lounge.Engine.Audio.Tone(784f, 0.08f, Volume: 0.35f), new Lounge.Engine.Audio.Tone(1047f, 0.16f, Volume: 0.35f)])];
        screen._countdownUI = ui;
        return screen;
    }

    private static T BuildRoundResults<T>(RectTransform root)
        where T : AnimatedRoundFinishScreen, new()
    {
        var screen = Screen<T>(root, "RoundResultsScreen");
        var rt = (RectTransform)screen.Transform;
        var panel = UiNodes.Centered("Panel", rt, new Vector2(1160, 100 + RankingRows * (RowHeight + Spacing.Of(1)) + Spacing.Of(4)));
        ThemeWidgets.Panel(panel, raised: true);
        ThemeWidgets.Term(Top(panel, "Title", 50, 70), RoundResultsTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var list = RowList(panel, out var layout);
        screen._roundRankingGroup = panel;
        screen._verticalLayout = layout;
        screen._rankingListItems = [.. Enumerable.Range(0, RankingRows).Select(i => AnimatedRow(list, i))];
        FitToRows(panel, screen._rankingListItems, topEdge: null);
        screen._scoreAnimationSfx = Lounge.Engine.Audio.AudioClip.FromTone("score_count", new Lounge.Engine.Audio.Tone(880f, 0.05f, Lounge.Engine.Audio.ToneWaveform.Square, 0.12f));
        return screen;
    }

    private static T BuildRanking<T>(RectTransform root, InGameOverlayOptions options)
        where T : RankingScreen, new()
    {
        var screen = Screen<T>(root, "RankingScreen");
        var rt = (RectTransform)screen.Transform;
        var height = 100 + RankingRows * (RowHeight + Spacing.Of(1)) + Spacing.Of(4);
        var window = UiNodes.Node("Window", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40 - height / 2), new Vector2(1040, height));
        ThemeWidgets.Panel(window, raised: true);
        ThemeWidgets.Term(Top(window, "Title", 50, 70), RankingTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var list = RowList(window, out _);
        screen._windowTransform = window;
        screen._showOnlyOnGameFinished = options.RankingOnlyOnGameFinished;
        screen._showScoreInCrowns = options.ScoreInCrowns;
        screen._rankingListItems = [.. Enumerable.Range(0, RankingRows).Select(i => RankingRow(list, i))];
        FitToRows(window, screen._rankingListItems, topEdge: -40);
        return screen;
    }

    private static T BuildFinished<T>(RectTransform root)
        where T : GameFinishedScreen, new()
    {
        var screen = Screen<T>(root, "GameFinishedScreen");
        var rt = (RectTransform)screen.Transform;
        var bar = UiNodes.Node("Bar", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40 + 90), new Vector2(1400, 180));
        ThemeWidgets.Panel(bar, raised: true);
        var title = UiNodes.Node("Title", bar, new Vector2(0, 0), new Vector2(0, 1), new Vector2(Spacing.Of(4) + 220, 0), new Vector2(440, 0));
        ThemeWidgets.Term(title, GameOverTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        var size = new Vector2(360, 100);
        var leave = ThemeWidgets.Button("Leave", bar, LeaveTerm, size, labelSize: TypeScale.Heading);
        var restart = ThemeWidgets.Button("Restart", bar, RestartTerm, size, primary: true, labelSize: TypeScale.Heading);
        ((RectTransform)leave.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-Spacing.Of(4) - 180, 0), size);
        ((RectTransform)restart.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-2 * Spacing.Of(4) - 540, 0), size);
        Navigate(restart.Button, leave.Button);
        restart.Button.OnClick.AddListener(screen.OnButton_RestartGame);
        leave.Button.OnClick.AddListener(screen.OnButton_LeaveGame);
        screen._selectObjectOnScreenShow = true;
        screen._objectToSelectOnScreenShow = restart.Button.GameObject;
        return screen;
    }

    // The panel shrinks to the players shown, so a short list leaves no empty half.
    private static void FitToRows(RectTransform panel, IEnumerable<Behaviour> rows, float? topEdge)
    {
        var fit = panel.GameObject.AddComponent<FitHeightToRows>();
        fit._panel = panel;
        fit._rows = [.. rows.Select(r => (RectTransform)r.Transform)];
        fit._fixedHeight = 100 + Spacing.Of(4);
        fit._rowStep = RowHeight + Spacing.Of(1);
        fit._topEdge = topEdge;
    }

    private static RectTransform RowList(RectTransform panel, out VerticalLayoutGroup layout)
    {
        var list = UiNodes.Node("Rows", panel, Vector2.Zero, Vector2.One, new Vector2(0, -45), new Vector2(-2 * ListPadding, -100 - Spacing.Of(4)));
        layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing.Of(1);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;
        return list;
    }

    private static AnimatedPlayerRankingItemUI AnimatedRow(RectTransform list, int index)
    {
        var (row, _, pivot, (strip, rank, icon, name)) = Row<AnimatedPlayerRankingItemUI>(list, index, "Pivot");
        row._pivot = pivot.GameObject;
        row._playerBgImage = strip;
        row._playerRanking = rank;
        row._playerIcon = icon;
        row._playerNameText = name;
        row._playerRoundPointsText = RightValue(pivot, "RoundPoints", -260, 160, "", Palette.Accent);
        row._playerScoreText = RightValue(pivot, "Score", -90, 150, "0", Palette.TextPrimary);
        pivot.GameObject.SetActive(false);
        return row;
    }

    private static RankingListItemUI RankingRow(RectTransform list, int index)
    {
        var (row, slot, info, (strip, rank, icon, name)) = Row<RankingListItemUI>(list, index, "Info");
        row._playerInfoGroupUI = info.GameObject;
        row._playerBGColor = strip;
        row._playerOrder = rank;
        row._playerIcon = icon;
        row._playerNameText = name;
        var scoreGroup = RightStrip(slot, "ScoreGroup", -170, 320);
        row._playerScoreGroupUI = scoreGroup.GameObject;
        row._playerScoreText = ThemeWidgets.Label(UiNodes.Stretched("Score", scoreGroup), "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleRight, bold: true);
        row._crownsList = [.. Enumerable.Range(0, 3).Select(i => Crown(scoreGroup, "Crown" + i, 300 - 40 - i * 56, Palette.Warning))];
        row._zeroCrown = Crown(scoreGroup, "ZeroCrown", 300 - 40, Palette.TextMuted.WithAlpha((byte)0x80));
        // The number stands left of the first crown.
        row._crownCountText = RightValue(scoreGroup, "CrownCount", -150, 120, "", Palette.Warning);
        row.ClearPlayerInfo();
        slot.GameObject.SetActive(false);
        return row;
    }

    private static Image Crown(RectTransform parent, string name, float x, Color color)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(44, 44));
        var image = UiNodes.Image(rt, color, raycastTarget: false);
        image.CornerRadii = CornerRadii.Uniform(22);
        rt.GameObject.SetActive(false);
        return image;
    }

    // A row of a ranking list: its slot in the list with the row's component, and the content that shows the player.
    private static (T Row, RectTransform Slot, RectTransform Content, (Image Strip, Text Rank, RawImage Icon, Text Name) Face) Row<T>(RectTransform list, int index, string contentName)
        where T : Behaviour, new()
    {
        var slot = RowSlot(list, index);
        var row = slot.GameObject.AddComponent<T>();
        var content = UiNodes.Stretched(contentName, slot);
        return (row, slot, content, RowFace(content));
    }

    // A full-height strip whose centre stands x units from the parent's right edge.
    private static RectTransform RightStrip(RectTransform parent, string name, float x, float width) =>
        UiNodes.Node(name, parent, new Vector2(1, 0), new Vector2(1, 1), new Vector2(x, 0), new Vector2(width, 0));

    // A right-aligned number on a right-hand strip.
    private static Text RightValue(RectTransform parent, string name, float x, float width, string content, Color color) =>
        ThemeWidgets.Label(RightStrip(parent, name, x, width), content, TypeScale.Heading, color, TextAnchor.MiddleRight, bold: true);

    private static RectTransform RowSlot(RectTransform list, int index)
    {
        var slot = UiNodes.Node("Row" + index, list, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RowHeight));
        var element = slot.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        return slot;
    }

    private static (Image Strip, Text Rank, RawImage Icon, Text Name) RowFace(RectTransform content)
    {
        var plate = UiNodes.Image(content, Palette.Panel, raycastTarget: false);
        plate.CornerRadii = Spacing.Small;
        var stripRt = UiNodes.Node("Colour", content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(6, 0), new Vector2(12, 0));
        var strip = UiNodes.Image(stripRt, Color.White, raycastTarget: false);
        strip.CornerRadii = Spacing.Small;
        var rank = ThemeWidgets.Label(UiNodes.Node("Rank", content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(62, 0), new Vector2(80, 0)),
            "", TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        var iconRt = UiNodes.Node("Icon", content, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(56, 56));
        var icon = iconRt.GameObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        var nameRt = UiNodes.Stretched("Name", content);
        nameRt.OffsetMin = new Vector2(190, 0);
        nameRt.OffsetMax = new Vector2(-NameRightMargin, 0);
        var name = ThemeWidgets.Label(nameRt, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.Body);
        name.RichText = false;
        name.WrappingEnabled = false;
        return (strip, rank, icon, name);
    }

    private static RectTransform Top(RectTransform panel, string name, float y, float height) =>
        UiNodes.Node(name, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -y), new Vector2(-2 * Spacing.Of(6), height));

    private static void PlaceBottom(ThemedButton button, float x, float y)
    {
        var rt = (RectTransform)button.Button.Transform;
        rt.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, y), rt.SizeDelta);
    }

    // Left and right move between the two buttons.
    private static void Navigate(Selectable left, Selectable right)
    {
        left.Navigation = left.Navigation with { Mode = NavigationMode.Explicit, SelectOnRight = right };
        right.Navigation = right.Navigation with { Mode = NavigationMode.Explicit, SelectOnLeft = left };
    }
}
