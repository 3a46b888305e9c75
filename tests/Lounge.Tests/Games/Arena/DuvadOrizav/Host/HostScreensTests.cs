/*
 * Checks what the host's overlays show from setup to ranking, and how they write scores. The first
 * test plays a whole game with two phones and a bot. Its steps must stay in order, since each wait
 * starts from the state the one before it reached. The second builds the screens alone on one
 * device and hands them totals directly. Screen state is read inside a Run of the device it
 * belongs to, through Pad on a phone and Find on the host.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.DuvadOrizav.Host;
using Lounge.Games.Arena.DuvadOrizav.Phone;
using Lounge.Party.MiniGame;
using Lounge.Screens.Phone;

namespace Lounge.Tests.Games.Arena.DuvadOrizav.Host;

public sealed class HostScreensTests
{
    /// <summary>
    /// Null both when there is no screen controller and when the open screen is another type, so a
    /// wait can poll it before the pad opens.
    /// </summary>
    private static DuvadOrizavClientScreen? Pad() => ClientGameScreenController.DoesInstanceExist()?.CurrentScreenInstance as DuvadOrizavClientScreen;

    /// <summary>
    /// Inactive objects are included because the overlays are looked up before they are shown.
    /// </summary>
    private static T Find<T>(DuvadOrizavRig rig) where T : class => rig.OnHost(() => EngineObject.FindFirstObjectByType<T>(includeInactive: true)!);

    [Fact]
    public void The_overlay_rises_with_play_and_the_finish_shows_the_crew_total_then_fades_once_to_the_ranking_by_score()
    {
        using var rig = new DuvadOrizavRig();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.AddBot();
        var game = rig.StartActivity(c => c._boatMaxHealth = 200);
        var setup = Find<DuvadOrizavSetupServerScreen>(rig);
        rig.Harness.RunUntilOrFail(() => rig.OnHost(() => setup.IsScreenVisible), "the setup overlay");
        Assert.IsType<DuvadOrizavConfiguration>(rig.OnHost(() => setup.DuvadOrizavConfiguration));
        var inGame = Find<DuvadOrizavServerScreen>(rig);
        Assert.False(rig.OnHost(() => inGame.IsScreenVisible));

        rig.StartPlay(game);
        rig.Harness.RunUntilOrFail(() => rig.OnHost(() => inGame.IsScreenVisible), "the in-game overlay");
        // The phone's drawing screen is up and Active.
        rig.Harness.RunUntilOrFail(() => ana.Run(() => Pad()?.PlayerStatus) == DuvadOrizavPlayerStatus.Active, "Ana's pad active");

        var finished = Find<DuvadOrizavGameFinishedScreen>(rig);
        // Waits for the state and the screen together, as one may come before the other. The limit
        // is 60 * 60 * 20 = 72,000 in place of the default the other waits use.
        rig.Harness.RunUntilOrFail(() => rig.OnHost(() => game.State) == MiniGameState.GameFinished && rig.OnHost(() => finished.IsScreenVisible), "the boat sunk", 60 * 60 * 20);
        Assert.Equal(DuvadOrizavPlayerStatus.Inactive, ana.Run(() => Pad()!.PlayerStatus));
        // The finish takes the place of the hint to draw.
        Assert.False(rig.OnHost(() => inGame.IsScreenVisible));
        var players = rig.OnHost(() => game.GetPlayersOrderedByRank());
        // The expected text is worked out from the players' own scores, so the test does not
        // depend on how many points the game happened to give.
        var total = rig.OnHost(() => players.Sum(p => p.Score)).ToString("N0", CultureInfo.CurrentCulture);
        rig.OnHost(() =>
        {
            Assert.Equal((total, total), (finished._totalScoreText!.Content, finished._highScoreText!.Content));
            Assert.Equal((1f, true, 0f, false), (finished._totalScoreGroup!.Alpha, finished._totalScoreGroup.Interactable, finished._rankingGroup!.Alpha, finished._rankingGroup.Interactable));
            Assert.False(finished.ShowingRankingScreen);
        });

        // Continue pressed twice: one fade of its full length, not one restarted half-way.
        rig.OnHost(finished.OnButton_TotalScoreContinue);
        rig.Seconds(0.5);
        Assert.InRange(rig.OnHost(() => finished._rankingGroup!.Alpha), 0.2f, 0.8f);
        rig.OnHost(finished.OnButton_TotalScoreContinue);
        // This is 1.1 s after the first press but only 0.6 s after the second. A fade begun again
        // by the second press would not yet have reached exactly 0 and 1.
        rig.Seconds(0.6);
        rig.OnHost(() =>
        {
            Assert.Equal((0f, false, 1f, true), (finished._totalScoreGroup!.Alpha, finished._totalScoreGroup.Interactable, finished._rankingGroup!.Alpha, finished._rankingGroup.Interactable));
            // Rows that are switched off are skipped before Player is read, so only visible rows
            // must have a player.
            var shown = finished._rankingListItems.Where(r => r.GameObject.ActiveSelf).Select(r => r.Player!.ConnectionId);
            Assert.Equal(players.Select(p => p.ConnectionId), shown);
            Assert.True(players.Zip(players.Skip(1)).All(pair => pair.First.Score >= pair.Second.Score));
        });
    }

    [Fact]
    public void Scores_show_as_whole_numbers_grouped_as_the_culture_groups_them()
    {
        using var harness = new Lounge.TestSupport.DeviceHarness(seed: 5);
        var host = harness.AddHost();
        // Kept so that the finally block can put it back even when an assertion fails, or later
        // tests would format under the last culture tried.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            foreach (var (name, total, shown) in new[] { ("en-US", 12500, "12,500"), ("pt-BR", 12500, "12.500"), ("en-US", 0, "0"), ("en-US", -200, "-200") })
            {
                // Set before the texts are made, because the grouping sign comes from the culture
                // current at that moment.
                CultureInfo.CurrentCulture = new CultureInfo(name);
                var texts = host.Run(() =>
                {
                    var screens = DuvadOrizavHostScreens.Build(new GameObject("scene").Transform);
                    // The high score is 1000 above the total so that swapped texts would fail:
                    // -200 must show as the total and 800 as the high score.
                    screens.Finished.OnGameScoreSet(total, total + 1000);
                    return (screens.Finished._totalScoreText!.Content, screens.Finished._highScoreText!.Content);
                });
                Assert.Equal((shown, (total + 1000).ToString("N0", CultureInfo.CurrentCulture)), texts);
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
