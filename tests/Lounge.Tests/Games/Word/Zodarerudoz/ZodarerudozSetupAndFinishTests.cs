/*
 * Covers both ends of a game: the host's setup overlay before the start, and the Coop result
 * screens between rounds and at the finish. The setup test edits the configuration through the
 * overlay and then directly, and checks what the start makes of it. The Coop tests let bots play
 * whole games in larger time steps and compare the screens with the game's own results. Screens
 * are looked up as engine objects on the host, after the activity has started.
 */
using Lounge.Engine;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.MiniGame;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Screens.Host.InGame;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

public sealed class ZodarerudozSetupAndFinishTests
{
    /// <summary>
    /// Texts are parsed and limited before they are stored: "5" gives 5, "99" is cut to 10, and
    /// "five" is not a number, so the 10 stays.
    /// </summary>
    [Fact]
    public void The_setup_overlays_round_selector_writes_the_round_count_clamped_and_ignores_other_texts()
    {
        using var rig = new ZodarRig();
        rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        var game = rig.StartActivity<ZodarerudozVersusMGC>(ZodarRig.VersusId);
        rig.Frames(6);
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozSetupServerScreen>()!);
        rig.Host.Run(() =>
        {
            Assert.True(setup.IsScreenVisible);
            // The overlay holds the game's own configuration object, not a copy, which is why each
            // change below is visible in the game at once.
            Assert.Same(game.GameConfiguration, setup.Configuration);
            Assert.Equal("3", setup._roundCountSelectorUI!.Value);
            setup._roundCountSelectorUI.OnButtonClick_IncreaseOption();
            Assert.Equal(4, game.GameConfiguration!.RoundCount);
            setup.OnRoundCountOptionChanged(0, "5");
            Assert.Equal(5, game.GameConfiguration.RoundCount);
            setup.OnRoundCountOptionChanged(0, "99");
            Assert.Equal(10, game.GameConfiguration.RoundCount);
            setup.OnRoundCountOptionChanged(0, "five");
            Assert.Equal(10, game.GameConfiguration.RoundCount);
        });
        // Coop's setup takes only a Coop configuration.
        Assert.Null(rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopSetupServerScreen>()));

        // The round count is the setup's only row: grid size and guessing time are the game's data. A grid size
        // changed in the data after the draw at start is drawn again when the game starts.
        Assert.Equal([setup._roundCountSelectorUI!], rig.Host.Run(() => setup.GetComponentsInChildren<GameSetupSelectorUI>()));
        var config = (ZodarerudozVersusConfiguration)rig.Host.Run(() => game.GameConfiguration!);
        // Set on the configuration directly, since the overlay has no row for it; the grid drawn
        // earlier is out of date from here on.
        rig.Host.Run(() => config.GridSize = 3);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Frames(4);
        // Row ids, the word library and the clue cards have to agree after the redraw: 3 rows,
        // size 3 and 3 x 3 = 9 cards.
        Assert.Equal((3, 3, 9), rig.Host.Run(() => (game.RowWordIds.Count, ZodarerudozWordLibrary.GridSize, game.AvailableClueCards.Count)));
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozVersusServerScreen>()!);
        // The server screen's grid must be built from the new draw too, not from the earlier size.
        Assert.Equal(9, rig.Host.Run(() => screen.Grid!.RowCount * screen.Grid.ColumnCount));
    }

    [Fact]
    public void The_coop_finish_shows_the_rounds_won_and_their_category()
    {
        using var rig = new ZodarRig();
        rig.AddBot();
        rig.AddBot();
        rig.AddBot();
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId, c => c.RoundCount = 1);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        // Steps of 0.1 seconds let 3000 frames cover about 300 seconds of game time.
        rig.Harness.FrameSeconds = 0.1f;
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.State) == MiniGameState.GameFinished, "game finished", maxFrames: 3000);
        rig.Frames(5);
        var finished = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopGameFinishedScreen>()!);
        // The bots' guesses decide the single round, so the count may be 0 or 1; the expected
        // texts are derived from it instead of being fixed.
        var won = rig.Host.Run(() => game.RightGuessesCount);
        rig.Host.Run(() =>
        {
            Assert.True(finished.IsScreenVisible);
            Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), finished._rightGuessesText!.Content);
            Assert.Equal(won == 0 ? "Keep practising" : "Good team", finished._resultCategory!.Content);
        });
    }

    /// <summary>
    /// Screens between rounds are visible only for a while, so they are sampled on every frame
    /// while the game runs and compared with the results afterwards.
    /// </summary>
    [Fact]
    public void A_coop_game_shows_the_teams_result_between_rounds_and_at_the_end_and_no_ranking_or_round_table_of_zeros()
    {
        using var rig = new ZodarRig();
        rig.AddBot();
        rig.AddBot();
        rig.AddBot();
        var game = rig.StartActivity<ZodarerudozCoopMGC>(ZodarRig.CoopId, c => c.RoundCount = 2);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.FrameSeconds = 0.1f;
        // Collects type names, so a failure tells which overlay appeared.
        var standings = new HashSet<string>();
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopServerScreen>()!);
        var tallies = new List<string>();
        var wins = new List<int>();
        // Keeps a running total per round: results of right, then wrong, give 1, 1. It is built
        // from the event and so is independent of the text on the screen.
        rig.Host.Run(() => ZodarerudozCoopMGC.OnRoundResult += (right, _, _) => wins.Add((wins.Count > 0 ? wins[^1] : 0) + (right ? 1 : 0)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() =>
        {
            // A text is added only when it differs from the last one, so one tally shown for many
            // frames counts once. The round number in the text keeps two rounds with the same
            // total apart.
            if (screen._teamTallyGroup!.ActiveSelf && (tallies.Count == 0 || tallies[^1] != screen._teamTallyText!.Content)) tallies.Add(screen._teamTallyText!.Content);
            // Inactive objects are included because a hidden overlay may be switched off;
            // visibility is then judged by IsScreenVisible. The cast gives both searches a common
            // type to join.
            foreach (var overlay in EngineObject.FindObjectsByType<AnimatedRoundFinishScreen>(includeInactive: true).Cast<BaseServerGameScreen>()
                .Concat(EngineObject.FindObjectsByType<RankingScreen>(includeInactive: true)))
                if (overlay.IsScreenVisible) standings.Add(overlay.GetType().Name);
            // The state is returned after sampling, so the last frame's screens are recorded as
            // well.
            return game.State == MiniGameState.GameFinished;
        }), "game finished", maxFrames: 6000);
        rig.Frames(5);
        // Nobody scores in Coop: a standings table would only list zeros; each round's result shows the team's record instead.
        Assert.Empty(standings);
        // The index starts at 0, hence round + 1. Totals of 1, 1 expect "Rounds won: 1 of 1" and
        // then "Rounds won: 1 of 2", in that order and with nothing in between.
        Assert.Equal(wins.Select((won, round) => "Rounds won: " + won + " of " + (round + 1)), tallies);
        // The last running total has to match the count the finish screen is based on.
        Assert.Equal(wins[^1], rig.Host.Run(() => game.RightGuessesCount));
        Assert.True(rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZodarerudozCoopGameFinishedScreen>()!.IsScreenVisible));
    }
}
