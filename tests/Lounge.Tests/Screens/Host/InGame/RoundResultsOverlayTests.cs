/*
 * Checks the animated round results on an OverlayRig: how long they hold the queue, how their
 * texts are laid out while the panel moves, how scores are written, and how rows are ordered and
 * ranked. FinishRound queues the transition that opens the results and the finish message that
 * waits behind it, so the players must be in the table before it is called. Tests then run to the
 * transition and advance the game clock from there, which makes the times in them offsets from the
 * opening.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Screens.Host.InGame;

public sealed class RoundResultsOverlayTests
{
    /// <summary>
    /// The second message stays in the queue until the results release it, so its handing out marks
    /// the end of the timeline.
    /// </summary>
    private static void FinishRound(OverlayRig rig)
    {
        rig.Add(new RoundFinishTransitionGE(rig.Game.GameConfiguration, 0));
        rig.Add(new RoundFinishMsg(rig.Game.GameConfiguration, 0));
    }

    /// <summary>
    /// Reads one cell from each occupied row in list order, top to bottom. Free rows are left out,
    /// so cell functions may rely on the row having a player.
    /// </summary>
    private static string[] Column(AnimatedRoundFinishScreen screen, Func<AnimatedPlayerRankingItemUI, string> cell) =>
        [.. screen._rankingListItems.Where(r => r.IsConfigured).Select(cell)];

    // Panel grows after (scorers + 1) s in 0.5 s, counting waits 2 s and lasts the longest row, the rows move
    // (0.5 s delay, 0.8 s), then 3 s later the panel folds in 0.5 s.
    [Theory]
    [InlineData(true, 10, 5, 4.0)]
    [InlineData(false, 10, 5, 4.0)]
    [InlineData(false, 6, 0, 4.0)]
    [InlineData(true, 0, 0, 0.0)]
    public void The_results_hold_the_round_finish_for_their_whole_timeline_and_a_missing_round_maximum_still_gives_a_finite_count(
        bool reportsMaximum, int first, int second, double counting)
    {
        using var rig = new OverlayRig();
        // Without a reported maximum the count must still take its 4 s, so both settings share the
        // same expected times.
        rig.Game.ReportsRoundMaxScore = reportsMaximum;
        // Total and round points are equal, so each player counts up from 0.
        rig.AddPlayer(1, first, first);
        rig.AddPlayer(2, second, second);
        // Each player with points adds one second before the panel grows: 10 and 5 give 2 scorers,
        // 6 and 0 give 1.
        var scorers = (first > 0 ? 1 : 0) + (second > 0 ? 1 : 0);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        FinishRound(rig);
        var shown = rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        Assert.True(screen.IsScreenVisible);
        var panel = screen._roundRankingGroup!;
        // The panel is scaled to zero until it grows, so the first positive width marks the start
        // of the growth.
        rig.Harness.RunUntilOrFail(() => panel.LocalScale.X > 0, "panel grows");
        Assert.InRange(rig.Now - shown, scorers + 1, scorers + 1 + 0.11);
        double? loopedFrom = null, loopedTo = null;
        rig.Harness.RunUntilOrFail(() =>
        {
            // Sampled in the condition because that runs throughout the wait. The first looping
            // moment is kept and the last one overwritten, so their difference is the length of
            // the counting sound.
            if (screen.CountingSoundSource is { Loop: true }) { loopedFrom ??= rig.Now; loopedTo = rig.Now; }
            return rig.Kinds.Contains(GameMessageKind.RoundFinish);
        }, "round finish", maxFrames: 800);
        // For 10 and 5 this is 3 + 0.5 + 2 + 4 + 0.5 + 0.8 + 3 + 0.5 = 14.3 s; with no scorers and
        // no count it is 8.3 s.
        var expected = scorers + 1 + 0.5 + 2 + counting + 0.5 + 0.8 + 3 + 0.5;
        Assert.InRange(rig.Now - shown, expected, expected + 0.35);
        // The loop is sampled once per frame, so the measured span may fall about two frames
        // short. Without points the sound must never have looped.
        if (counting > 0) Assert.InRange(loopedTo!.Value - loopedFrom!.Value, counting - 0.11, counting + 0.01);
        else Assert.Null(loopedFrom);
        Assert.False(screen.IsScreenVisible);
        // The rows are released together with the screen, so no occupied one is left to read.
        Assert.Empty(Column(screen, r => r.Player!.Score.ToString()));
        rig.AssertNoErrors();
    }

    // Every drawn frame of the whole timeline, the growing and folding panel included: each text of the panel is
    // drawn inside the panel's current width, and no two texts of a row cover each other (rows pass each other
    // while they slide into the new order).
    [Fact]
    public void The_results_texts_stay_inside_the_panel_and_apart_while_it_grows_and_folds()
    {
        using var rig = new OverlayRig();
        var renderer = new TextRecordingRenderer(1920, 1080);
        // The recorder replaces the renderer before the round finishes, so that the growth is
        // captured from its first frame. Its height of 1080 has to match the one used in OnScreen.
        rig.Device.Runtime.Renderer = renderer;
        rig.AddPlayer(1, 120, 40);
        rig.AddPlayer(2, 75, 75);
        rig.AddPlayer(3, 60, 0);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        var panel = screen._roundRankingGroup!;
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        int partlyOpen = 0, mostTexts = 0;
        rig.Harness.RunUntilOrFail(() =>
        {
            var scale = panel.LocalScale.X;
            var area = OnScreen(panel);
            var drawn = DrawnIn(renderer, panel, area);
            // Only the left and right edges are checked, with one pixel of tolerance, since it is
            // the width that changes while the panel grows and folds.
            foreach (var text in drawn)
                Assert.True(text.Area.X >= area.X - 1 && text.Area.XMax <= area.XMax + 1, $"'{text.Text}' at {text.Area} leaves the panel {area} at scale {scale}");
            foreach (var row in screen._rankingListItems.Where(r => r.IsConfigured))
            {
                var own = DrawnIn(renderer, (RectTransform)row.Transform, OnScreen((RectTransform)row.Transform));
                // Entries with equal text are skipped, which keeps an entry from being compared
                // with itself.
                foreach (var a in own)
                    foreach (var b in own)
                        if (a.Text != b.Text) Assert.False(Overlap(a.Area, b.Area), $"'{a.Text}' at {a.Area} covers '{b.Text}' at {b.Area} at scale {scale}");
            }
            // Counts the frames that really showed texts in a half-open panel. Without this count
            // the checks above would also pass if nothing were drawn during the growth and the
            // fold.
            if (scale is > 0.05f and < 0.95f && drawn.Length > 3) partlyOpen++;
            mostTexts = Math.Max(mostTexts, drawn.Length);
            return rig.Kinds.Contains(GameMessageKind.RoundFinish);
        }, "round finish", maxFrames: 800);
        Assert.True(partlyOpen >= 4, $"only {partlyOpen} frames drew the panel's texts while it grew or folded");
        // The title and the rank, points and total of every row.
        Assert.True(mostTexts >= 10, $"at most {mostTexts} texts were drawn");
    }

    private static Rect OnScreen(RectTransform rt)
    {
        var world = rt.GetWorldRect();
        // World rectangles have y pointing up, while drawn texts are measured from the top. A
        // rectangle from 100 to 150 therefore starts at 1080 - 150 = 930.
        return world with { Y = 1080 - world.YMax };
    }

    // The texts drawn of a part of the panel: those showing one of its texts, centred in its rectangle.
    private static TextRecordingRenderer.DrawnText[] DrawnIn(TextRecordingRenderer renderer, RectTransform part, Rect area)
    {
        var shown = part.GameObject.GetComponentsInChildren<Text>().Select(t => t.GetParsedText()).Where(t => t.Length > 0).ToHashSet();
        // The same text can stand in several rows, so a match must also have its centre within the
        // part's height. The horizontal position is not asked for, because a text that slipped out
        // sideways must still be found and reported.
        return [.. renderer.Texts.Where(t => shown.Contains(t.Text) && t.Area.Center.Y > area.Y && t.Area.Center.Y < area.YMax)];
    }

    /// <summary>
    /// Rectangles overlap only when they share more than half a pixel in both directions, so
    /// touching edges and rounding do not count.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Fact]
    public void The_results_panel_is_only_as_tall_as_the_players_it_shows()
    {
        using var rig = new OverlayRig();
        rig.AddPlayer(1, 10, 10);
        rig.AddPlayer(2, 5, 5);
        rig.AddPlayer(3, 3, 0);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        var fit = screen._roundRankingGroup!.GetComponent<FitHeightToRows>()!;
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        // One more frame lets the panel's height follow the rows that were just filled.
        rig.Frame();
        Assert.Equal(3, fit.ShownRows);
        Assert.Equal(fit._fixedHeight + 3 * fit._rowStep, screen._roundRankingGroup.SizeDelta.Y, 1);
        // Three rows are shown, so this holds only if a full panel has more than seven: the saved
        // height must be larger than four row steps.
        Assert.True(fit._fixedHeight + PlayerRowFace.RankingRows * fit._rowStep > screen._roundRankingGroup.SizeDelta.Y + 4 * fit._rowStep);
    }

    // The count runs with the chosen language's thousands separator and ends on the total written the same way.
    [Theory]
    [InlineData("English", ",")]
    [InlineData("Portuguese", ".")]
    public void Counting_totals_use_the_chosen_languages_thousands_separator(string language, string separator)
    {
        using var rig = new OverlayRig(language: language);
        rig.AddPlayer(1, 9000, 9000);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        // With one scorer the panel is open at 2.5 s and counting begins 2 s later, so this is 1 s
        // into the 4 s count, with the total already above a thousand but not yet final.
        rig.Harness.AdvanceSeconds(2.5 + 2 + 1);
        var counting = screen._rankingListItems[0]._playerScoreText!.Content;
        // The separator is escaped because a plain dot would match any character.
        Assert.Matches($@"^\d{{1,3}}{System.Text.RegularExpressions.Regex.Escape(separator)}\d{{3}}$", counting);
        // This brings the clock to 9.5 s, past the end of the count at 8.5 s and before the panel
        // folds.
        rig.Harness.AdvanceSeconds(4);
        Assert.Equal($"9{separator}000", screen._rankingListItems[0]._playerScoreText!.Content);
    }

    // Previous total, round points and total on the round results, and the total on the ranking window: all in the
    // chosen language's number format.
    [Theory]
    [InlineData("English", 2200, 288, "1,912", "+288", "2,200")]
    [InlineData("Portuguese", 2200, 288, "1.912", "+288", "2.200")]
    [InlineData("English", 1500, 1200, "300", "+1,200", "1,500")]
    [InlineData("Portuguese", 999, 0, "999", "+0", "999")]
    public void Every_score_of_the_results_and_the_ranking_is_written_in_the_chosen_languages_format(
        string language, int score, int points, string before, string won, string total)
    {
        using var rig = new OverlayRig(language: language);
        var player = new PlayerData { Score = score, RoundScoreDelta = points };
        var row = rig.Overlay<AnimatedRoundFinishScreen>()._rankingListItems[0];
        // With useLastRoundScore the row shows the total before the round and the points won: 2200
        // - 288 = 1912 and +288. Without it the row shows the total. A round without points is
        // still written as +0.
        row.ConfigurePlayerInfo(player, 1, useLastRoundScore: true);
        Assert.Equal((before, won), (row._playerScoreText!.Content, row._playerRoundPointsText!.Content));
        row.ConfigurePlayerInfo(player, 1, useLastRoundScore: false);
        Assert.Equal(total, row._playerScoreText.Content);
        var ranking = rig.Overlay<RankingScreen>()._rankingListItems[0];
        ranking.ConfigurePlayerInfo(player, 1, showCrown: false);
        Assert.Equal(total, ranking._playerScoreText!.Content);
    }

    [Fact]
    public void Rows_open_in_the_previous_order_with_ties_in_the_game_order_count_up_and_end_in_the_new_order()
    {
        using var rig = new OverlayRig();
        var a = rig.AddPlayer(1, 10, 10);
        var b = rig.AddPlayer(2, 5, 5);
        var c = rig.AddPlayer(3, 3, 0);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        // Previous totals: c 3, a 0, b 0 (a before b, as the game ranks them).
        Assert.Equal([c, a, b], screen._rankingListItems.Take(3).Select(r => r.Player));
        Assert.Equal(["1", "2", "3"], Column(screen, r => r._playerRanking!.Content));
        Assert.Equal(["3", "0", "0"], Column(screen, r => r._playerScoreText!.Content));
        Assert.Equal(["+0", "+10", "+5"], Column(screen, r => r._playerRoundPointsText!.Content));

        // Counting: 2 s after the panel (grown at 3.5 s); halfway through a's 4 s the total is between.
        rig.Harness.AdvanceSeconds(3.5 + 2 + 2);
        var midway = int.Parse(screen._rankingListItems[1]._playerScoreText!.Content, System.Globalization.CultureInfo.CurrentCulture);
        // Halfway through, a's 10 points stand near 5; the range leaves room for frame steps.
        Assert.InRange(midway, 3, 7);
        // Runs through the rest of the count, the delay and the slide, plus 0.2 s. That is 11 s
        // after the opening, while the panel folds only at 13.8 s, so the rows are still filled.
        rig.Harness.AdvanceSeconds(2 + 0.5 + 0.8 + 0.2);
        // The list itself is reordered along with the rows on screen, so an index always means a
        // position from the top.
        Assert.Equal([a, b, c], screen._rankingListItems.Take(3).Select(r => r.Player));
        Assert.Equal(["10", "5", "3"], Column(screen, r => r._playerScoreText!.Content));
        // The round points are emptied once they have been added to the total.
        Assert.Equal(["", "", ""], Column(screen, r => r._playerRoundPointsText!.Content));
    }

    // Ranks stay 1..n from the top over the rows shown, whatever row a leave freed and a join then took.
    [Fact]
    public void A_newcomer_gets_the_next_rank_with_the_total_only_and_a_leaver_frees_the_row_and_the_rank()
    {
        using var rig = new OverlayRig();
        rig.AddPlayer(1, 10, 10);
        var b = rig.AddPlayer(2, 5, 5);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        var newcomer = new PlayerData { Score = 7 };
        // The screen is told directly and the newcomer is not put into the game's table. Having no
        // part in the round, they get their total but no points cell.
        screen.OnPlayerJoin(newcomer);
        var row = screen.GetPlayerRankingItemUI(newcomer)!;
        Assert.Equal(("3", "7", ""), (row._playerRanking!.Content, row._playerScoreText!.Content, row._playerRoundPointsText!.Content));

        screen.OnPlayerLeave(b);
        Assert.Null(screen.GetPlayerRankingItemUI(b));
        // The buffer holds the next rank to hand out: 3 while two rows are occupied, 4 while three
        // are.
        Assert.Equal(3, screen.PlayerOrderBuffer);
        Assert.Equal(["1", "2"], Column(screen, r => r._playerRanking!.Content));
        // A player without a row may leave too, and neither the ranks nor the buffer may change.
        screen.OnPlayerLeave(new PlayerData());
        Assert.Equal(3, screen.PlayerOrderBuffer);
        var late = new PlayerData();
        screen.OnPlayerJoin(late);
        // Ranks are read from top to bottom, so the result must be 1, 2, 3 wherever the late
        // player's row lies in the list.
        Assert.Equal(["1", "2", "3"], Column(screen, r => r._playerRanking!.Content));
        Assert.Equal(4, screen.PlayerOrderBuffer);
        rig.Harness.RunFrames(2);
        Assert.Equal(["1", "2", "3"], Column(screen, r => r._playerRanking!.Content));
    }

    [Fact]
    public void More_players_than_rows_log_the_error_and_the_rows_there_are_still_show()
    {
        using var rig = new OverlayRig();
        // One player more than there are rows. Scores fall from 20 in steps of one and each round
        // gain is 1, so there are no ties.
        for (var i = 0; i < PlayerRowFace.RankingRows + 1; i++) rig.AddPlayer(i + 1, 20 - i, 1);
        var screen = rig.Overlay<AnimatedRoundFinishScreen>();
        FinishRound(rig);
        rig.RunUntilHandedOut(GameMessageKind.RoundFinishTransition);
        Assert.Equal(PlayerRowFace.RankingRows, screen._rankingListItems.Count(r => r.IsConfigured));
        // The error is expected here, so the test looks for it among the device's errors and does
        // not ask for a clean log.
        Assert.Contains(rig.Device.Errors, e => e.Message == AnimatedRoundFinishScreen.NoAvailableRowError);
    }
}
