/*
 * Builds a scene with a scripted game and five bots, then plays one round's end through the real
 * message queue and photographs the overlays at chosen moments. The manual clock makes each moment
 * a matter of counted frames: coarse ones between events, fine ones around the results panel's
 * half-second movements. After each shot the rows, texts and rectangles are read before another
 * frame is stepped, so the report describes the picture. Run drives that timeline and saves the
 * report; Build makes the scene and also serves the overlay layout probe.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.Screens.Host.InGame;
using Lounge.Services.Backend;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.WindowProbe;

/// <summary>
/// The shared in-game overlays of the host in a real window, on a manual clock, with five players: the setup, the
/// round results while the points count, the round results in their new order, and the ranking with the
/// game-finished bar, and the results panel twice while it opens and once while it folds. Saves a screenshot
/// of each and one report of texts, rectangles and colours.
/// </summary>
public static class OverlayProbe
{
    public const string Title = "Lounge overlay probe";
    public const string ReportFile = "overlays.json";
    public const string SetupShot = "overlay-setup.png", CountingShot = "overlay-counting.png", OrderedShot = "overlay-ordered.png", FinishedShot = "overlay-finished.png";
    public const string OpeningShot = "overlay-opening.png", GrowingShot = "overlay-growing.png", FoldingShot = "overlay-folding.png";
    public const int Width = 1280, Height = 720;

    // Ten frames a second of game time: the timeline is 19 s long and every frame is drawn.
    private const double FrameSeconds = 0.1;

    // Around the panel's opening and folding, sixty frames a second: each lasts half a second.
    private const double FineFrameSeconds = 1.0 / 60;

    public static readonly string[] Names = ["Ana", "Bo", "Carla", "Duda", "Eli"];
    /// <summary>
    /// Totals before the round, by player index; the points won in it follow. The sums are 15, 23,
    /// 8, 15 and 5, so the first player climbs from fourth place to a tie for second and the rows
    /// have to move.
    /// </summary>
    private static readonly int[] s_before = [5, 20, 8, 8, 0];
    private static readonly int[] s_points = [10, 3, 0, 7, 5];

    public sealed record Row(string Name, string Rank, string Score, Rect Area, Color Colour);

    /// <summary>The results panel as drawn in a shot, with its horizontal scale then.</summary>
    public sealed record Panel(Rect Area, float Scale, List<Row> Rows);

    public sealed record Report(string Language, List<string> SetupTexts, Rect StartRect, string Selected,
        List<Row> Counting, List<Row> Ordered, List<Row> Ranking, List<string> FinishedTexts, Rect RestartRect, Rect LeaveRect, string FinishedSelected,
        Panel Opening, Panel Growing, Panel Folding);

    public static int Run(string output, string language)
    {
        // The check takes the output folder by reference and may change it, so it comes before any
        // path is built from it.
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        var clock = new ManualClock();
        using var probe = new ProbeWindow(output, Title, facts, clock: clock);
        var (runtime, shots) = (probe.Runtime, probe.Screenshots);
        var (game, queue, overlays) = runtime.Run(() => Build(language));

        // Steps coarse frames until the given game time has passed, overshooting by less than one
        // frame. Zero or negative seconds step nothing, which lets callers pass the time left to a
        // fixed moment.
        void Run(double seconds)
        {
            for (var end = clock.Now + seconds; clock.Now < end;)
            {
                clock.Advance(FrameSeconds);
                runtime.Step();
            }
        }
        void Shot(string file, double frame = FrameSeconds)
        {
            // The name has to be set before the step, because the shot is of the frame that step
            // draws.
            shots.Next = Path.Combine(output, file);
            clock.Advance(frame);
            runtime.Step();
        }
        // Fine frames until the panel's scale passes the mark, then the next fine frame as the shot.
        Panel ShotOfPanel(string file, Func<float, bool> reached)
        {
            // Gives up after 10 seconds of game time and shoots anyway, so a mark that is never
            // reached shows in the reported scale and not as a hang.
            for (var end = clock.Now + 10; clock.Now < end && !runtime.Run(() => reached(overlays.RoundResults!._roundRankingGroup!.LocalScale.X));)
            {
                clock.Advance(FineFrameSeconds);
                runtime.Step();
            }
            Shot(file, FineFrameSeconds);
            return runtime.Run(() => PanelNow(overlays.RoundResults!));
        }

        Run(0.5);
        Shot(SetupShot);
        // Read while the setup is still up; the next block hides it.
        var (setupTexts, startRect, selected) = runtime.Run(() => (Texts(overlays.Setup!), InWindow((RectTransform)overlays.Setup!._startGameButton!.Transform), SelectedName()));
        runtime.Run(() =>
        {
            overlays.Setup!.HideScreen();
            var i = 0;
            foreach (var player in game.PlayersData.Values)
            {
                // The score already includes the round's points, as the first player's 15 with a
                // delta of 10 shows. The index moves on only in the second assignment, so both
                // lines use the same player.
                player.Score = s_before[i] + s_points[i];
                player.RoundScoreDelta = s_points[i++];
            }
            // The transition goes in ahead of the round's finish, and both carry round index 0.
            // The times below count from this moment.
            queue.AddMessage(new RoundFinishTransitionGE(game.GameConfiguration, 0));
            queue.AddMessage(new RoundFinishMsg(game.GameConfiguration, 0));
        });
        // Four players scored: the panel opens at 5 s, counting runs from 7.5 s for up to 4 s.
        var transition = clock.Now;
        // Coarse frames stop about 0.2 s before the panel opens at 5 s, leaving the start of its
        // movement to the fine frames. At a tenth of a second its half-second opening would have
        // only about five frames.
        Run(4.8);
        var opening = ShotOfPanel(OpeningShot, x => x > 0);
        var growing = ShotOfPanel(GrowingShot, x => x > 0.3f);
        // Measured from the transition, because the two panel shots took a varying number of fine
        // frames. The shot lands near 9.1 s, inside the counting that began at 7.5 s, so the
        // scores are caught part way.
        Run(transition + 9.0 - clock.Now);
        Shot(CountingShot);
        var counting = runtime.Run(() => Rows(overlays.RoundResults!));
        // Goes on to about 13.6 s, past 11.5 s, the latest the counting can end.
        Run(4.5);
        Shot(OrderedShot);
        var ordered = runtime.Run(() => Rows(overlays.RoundResults!));
        // The rows have moved; 3 s after the move the panel folds.
        var folding = ShotOfPanel(FoldingShot, x => x < 0.8f);
        // Realigns to the transition once more, since the folding shot also ends at a varying
        // time.
        Run(transition + 17.6 - clock.Now);
        runtime.Run(() => queue.AddMessage(new GameFinishMsg(game.GameConfiguration)));
        Run(1.0);
        Shot(FinishedShot);
        var report = runtime.Run(() => new Report(LocalizationController.Instance!.GetActiveLanguage(), setupTexts, startRect, selected, counting, ordered,
            RankingRows(overlays.Ranking!), Texts(overlays.Finished!), InWindow(Button(overlays.Finished!, "Restart")), InWindow(Button(overlays.Finished!, "Leave")), SelectedName(),
            opening, growing, folding));
        var saved = ProbeFiles.SaveReport(output, FinishedShot, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Closes the generic configuration type, so that the JSON in Build has a concrete class to be
    /// read into.
    /// </summary>
    private sealed class ProbeConfigurationSO : MiniGameConfigurationSO<MiniGameConfiguration>;

    /// <summary>
    /// The least game the overlays can ask about: it ignores client events and answers ranking and
    /// scoring questions from the player table alone.
    /// </summary>
    private sealed class ProbeGame : BaseMiniGameController
    {
        public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload) { }

        /// <summary>
        /// The sort is stable, so the two players tied on 15 keep the order in which the table
        /// lists them.
        /// </summary>
        public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];

        /// <summary>
        /// Equals the largest entry of the round's points, the first player's 10.
        /// </summary>
        public override int RoundMaxScore => 10;

        /// <summary>
        /// Gives 4 here, as the third player won nothing; the times in Run are worked out for that
        /// count.
        /// </summary>
        public override int RoundPlayersScoredCount => PlayersData.Values.Count(p => p.RoundScoreDelta > 0);
    }

    /// <summary>
    /// Must run inside the device, as it creates game objects. Returns the game, the queue that
    /// takes its messages and the overlays, with all five players in the table.
    /// </summary>
    internal static (BaseMiniGameController, MessageController, InGameOverlays) Build(string language)
    {
        TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
        new GameObject("localization").AddComponent<TermsLocalizationController>();
        ProbeWindow.ShowScreens();
        var queue = new GameObject("queue").AddComponent<MessageController>();
        var root = new GameObject("Game");
        // The root stays inactive while its children are built, so the configuration, the feedback
        // invoker and the overlays are in place before the game becomes active. Switching it on
        // earlier would expose a half-filled game.
        root.SetActive(false);
        var asset = System.Text.Json.JsonSerializer.Deserialize<ProbeConfigurationSO>(
            """{ "id": "probe", "alias": "Probe", "configuration": { "minimumPlayers": 2, "maximumPlayers": 8, "useRoundCount": true, "roundCount": 3 } }""", AssetLoader.JsonOptions)!;
        asset.TutorialTextKeys = ["MINIGAME/LEAVE", "MINIGAME/NOT_ENOUGH_PLAYERS"];
        var go = new GameObject("ProbeGame");
        go.Transform.SetParent(root.Transform);
        var game = go.AddComponent<ProbeGame>();
        game._gameConfigurationSO = asset;
        game._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        var canvas = new GameObject("GameCanvas");
        canvas.Transform.SetParent(root.Transform);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ThemeWidgets.Background(canvas.Transform);
        var overlays = InGameOverlayScene.Build(root.Transform);
        root.SetActive(true);
        for (var i = 0; i < Names.Length; i++)
        {
            var bot = new GameObject("Bot" + i).AddComponent<BotPlayerBehaviour>();
            bot.PlayerName = Names[i];
            var c = PlayerColors.Get(i);
            // Turns byte channels into the range 0 to 1, so 51 becomes 0.2; the bot is always
            // opaque.
            bot.PlayerColor = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, 1);
            // The player table's records are made by the registry; the probe has none, so it makes them itself.
            var player = (PlayerData)Activator.CreateInstance(typeof(PlayerData), nonPublic: true)!;
            player.ConfigureBotPlayer(bot);
            game.PlayersData[i] = player;
        }
        return (game, queue, overlays);
    }

    /// <summary>
    /// Reads what the rows display, not the players' data, so a shot during the counting gives the
    /// part-way scores. The list keeps the screen's item order and leaves out unconfigured rows;
    /// the position on screen is in each row's rectangle.
    /// </summary>
    private static List<Row> Rows(AnimatedRoundFinishScreen screen) =>
        [.. screen._rankingListItems.Where(r => r.IsConfigured).Select(r =>
            new Row(r._playerNameText!.Content, r._playerRanking!.Content, r._playerScoreText!.Content, InWindow((RectTransform)r.Transform), r._playerBgImage!.Color))];

    private static Panel PanelNow(AnimatedRoundFinishScreen screen) =>
        new(InWindow(screen._roundRankingGroup!), screen._roundRankingGroup!.LocalScale.X, Rows(screen));

    private static List<Row> RankingRows(RankingScreen screen) =>
        [.. screen._rankingListItems.Where(r => r.IsConfigured).Select(r =>
            new Row(r._playerNameText!.Content, r._playerOrder!.Content, r._playerScoreText!.Content, InWindow((RectTransform)r.Transform), r._playerBGColor!.Color))];

    private static List<string> Texts(Behaviour screen) => [.. screen.GetComponentsInChildren<Text>().Select(t => t.Content).Where(t => t.Length > 0)];

    /// <summary>
    /// Throws unless exactly one button under the screen has that name.
    /// </summary>
    private static RectTransform Button(Behaviour screen, string name) =>
        (RectTransform)screen.GetComponentsInChildren<Lounge.UI.Controls.ZelkButton>().Single(b => b.GameObject.Name == name).Transform;

    /// <summary>
    /// Empty when there is no event system or nothing is selected.
    /// </summary>
    private static string SelectedName() => EventSystem.Current?.CurrentSelectedGameObject?.Name ?? "";

    private static Rect InWindow(RectTransform rt) => ProbeWindow.InWindow(rt, Height);
}
