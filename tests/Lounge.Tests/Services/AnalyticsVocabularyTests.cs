/*
 * Pins down the spelling of event, parameter, tag and statistic names, and the log format of the
 * mock service. The names are compared with literal strings, so renaming a value breaks a test
 * even where the code still compiles. Constants go through one theory, while names built or set at
 * run time are called or read in tests of their own. The mock service is run on a device from
 * DeviceHarness, since its output is read back from that device's log.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Analytics;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class AnalyticsVocabularyTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so a name listed here has to stay const.
    /// The spelling follows no single scheme: Object_Click, CampaignAppOpen and timer_SplashScreen
    /// stand next to lower-case names, and tidying one up would change what is sent.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsEvents.OnlineStatus, "online_status")]
    [InlineData(AnalyticsEvents.MemoryWarning, "memory_warning")]
    [InlineData(AnalyticsEvents.Click, "click")]
    [InlineData(AnalyticsEvents.TimerBoot, "timer_boot")]
    [InlineData(AnalyticsEvents.ScreenView, "screen_view")]
    [InlineData(AnalyticsEvents.TutorialStep, "tutorial_step")]
    [InlineData(AnalyticsEvents.CampaignAppOpen, "CampaignAppOpen")]
    [InlineData(AnalyticsEvents.LoginError, "login_error")]
    [InlineData(AnalyticsEvents.ResourceLoadException, "resource_load_exception")]
    [InlineData(AnalyticsEvents.ObjectClick, "Object_Click")]
    [InlineData(AnalyticsEventsQX.TimerSplashScreen, "timer_SplashScreen")]
    [InlineData(AnalyticsEventsQX.HostMgRoundFinish, "host_mg_round_finish")]
    [InlineData(AnalyticsEventsQX.ClientMgWinner, "client_mg_winner")]
    [InlineData(AnalyticsEventsQX.OpenSteamStoreHost, "open_steam_store_host")]
    [InlineData(AnalyticsEventsQX.CopyLandingPageClient, "copy_landing_page_client")]
    [InlineData(AnalyticsParameters.Step, "Step")]
    [InlineData(AnalyticsParameters.TimeMsLastScreen, "time_ms_last_screen")]
    [InlineData(AnalyticsParameters.ExceptionType, "exception_type")]
    [InlineData(AnalyticsParametersQX.MgRoundPlayersDefeated, "mg_round_players_defeated")]
    [InlineData(PlayerTags.AppInstallMode, "AppInstallMode")]
    [InlineData(PlayerTags.UtmCampaign, "utm_campaign")]
    [InlineData(UserProperties.DevUser, "dev_user")]
    [InlineData(UserPropertiesQX.MinigameWon, "minigame_won")]
    [InlineData(StatisticsQX.RatedApp, "RatedApp")]
    [InlineData(StatisticsQX.RatedAppRated, "Rated")]
    [InlineData(StatisticsQX.RatedAppSkipped, "Skipped")]
    [InlineData(StatisticsQX.RatedAppSnoozed, "Snoozed")]
    [InlineData(StatisticsQX.GamesStarted, "games_started")]
    [InlineData(StatisticsQX.GamesFinished, "games_finished")]
    [InlineData(StatisticsQX.GamesWon, "games_won")]
    public void Names_are_spelled_as_the_reports_expect(string name, string expected) => Assert.Equal(expected, name);

    /// <summary>
    /// The alias comes last in games_started_racer but first in the other names, so the helpers
    /// cannot share one pattern.
    /// </summary>
    [Fact]
    public void Per_game_statistic_names_join_the_alias_and_the_result_name_as_the_table_stores_them()
    {
        Assert.Equal("games_started_racer", StatisticsQX.GamesStartedOf("racer"));
        Assert.Equal("racer_rounds_played", StatisticsQX.RoundsPlayedOf("racer"));
        // No underscore between the alias and "round_result_", unlike the game result.
        Assert.Equal("racerround_result_Win", StatisticsQX.RoundResultOf("racer", "Win"));
        Assert.Equal("racer_time_played", StatisticsQX.TimePlayedOf("racer"));
        Assert.Equal("racer_games_finished", StatisticsQX.GamesFinishedOf("racer"));
        Assert.Equal("racer_game_result_NotEnoughPlayers", StatisticsQX.GameResultOf("racer", "NotEnoughPlayers"));
    }

    /// <summary>
    /// These are read at run time, as they are not constants that an attribute could take.
    /// </summary>
    [Fact]
    public void The_names_set_on_first_use_are_spelled_as_expected()
    {
        Assert.Equal("ua_campaign_id", AnalyticsParameters.UaCampaignId);
        Assert.Equal("ua_creative_id", AnalyticsParameters.UaCreativeId);
        Assert.Equal("ua_referrer_user_id", AnalyticsParameters.UaReferrerUserId);
    }

    [Fact]
    public void The_mock_service_logs_each_call_as_one_line_with_its_parameters()
    {
        using var harness = new DeviceHarness(seed: 103);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            // The mock is created and used directly, without a controller, so each call below maps
            // to one log entry in the same order.
            var mock = DataAsset.Create<MockAnalyticsService>();
            mock.TrackDesignEvent("login", "method", "Email", null);
            mock.TrackTutorialStep(2);
            mock.SetEmail("someone@example.com");
            mock.SetUserAsDev(true);
            // One character above 40, which adds an error to the log with the length in brackets.
            mock.TrackDesignEvent(new string('e', 41), null);
        });
        var lines = d.Log.Entries.Select(e => e.Message).ToArray();
        // The entry is a single one although it holds line breaks. Each parameter is listed with
        // its value and the type of that value.
        Assert.Equal("[MOCK_ANALYTICS] TrackDesignEvent(eventName:login)\nCurrent Analytics Parameters:\n- Key: method; Value: Email (String)\n", lines[0]);
        Assert.Equal("[MOCK_ANALYTICS] TrackTutorialStep(tutorialStep:2)", lines[1]);
        // An e-mail is logged as present or not, never by its value, which the check on all lines
        // below confirms.
        Assert.Equal("[MOCK_ANALYTICS] SetEmail: not-null", lines[2]);
        // SetUserAsDev has no line of its own: it shows up as the user property dev_user.
        Assert.Equal("[MOCK_ANALYTICS] SetUserProperty(propertyName:dev_user, value:True)", lines[3]);
        Assert.DoesNotContain(lines, l => l.Contains("someone@example.com"));
        Assert.True(d.Log.Contains("[MockAnalyticsService.TrackDesignEvent] eventName is too long (41), double-check if it's ok: ", LogLevel.Error));
    }
}
