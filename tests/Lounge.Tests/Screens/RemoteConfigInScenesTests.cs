/*
 * Starts host and phone devices against a remote configuration kept as a JSON file and checks what
 * their screens make of it. WriteServer puts the file in place, usually before a device starts,
 * and Fetch replaces it for a running device and waits until the new values are active. The tests
 * then look up parts of the scene by name and compare visibility, colours and listed games before
 * and after. They also cover defaults, the store button experiment and settings that are read only
 * when a screen is made.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Platform.Firebase;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Screens.Host.GameSelection;
using Lounge.Screens.Phone;
using Lounge.Services.FeatureControls;
using Lounge.Services.LiveOps;
using Lounge.Services.RemoteSettings;
using Lounge.Tests.Screens.Host;
using Lounge.TestSupport;
using Lounge.UI.Theme;
using Xunit;

namespace Lounge.Tests.Screens;

/// <summary>The app's own scenes, host and phone, follow the remote configuration: its defaults, then an edit of the server's file after a fetch.</summary>
public sealed class RemoteConfigInScenesTests
{
    /// <summary>
    /// The ids under which the game selection lists the two games: one is switched off by the edit,
    /// the other shows that the rest of the list stays.
    /// </summary>
    private const string ZarizId = "Zariz_5c1e", DededuzazId = "Dededuzaz_5c21";

    /// <summary>
    /// Has to match the "cloud" folder that ScreensRig.Start hands to the service platform, or the
    /// devices would not see the tests' edits.
    /// </summary>
    private static string ServerFile(ScreensRig rig) => Path.Combine(rig.Harness.RootFolder, "cloud", "firebase", "remote-config.json");

    /// <summary>
    /// Creates the folder itself, because the tests write the file before the first device has
    /// started. The whole file is replaced, so keys left out of the new text are gone.
    /// </summary>
    private static void WriteServer(ScreensRig rig, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ServerFile(rig))!);
        File.WriteAllText(ServerFile(rig), json);
    }

    /// <summary>Writes the server's file and has the device fetch and activate it.</summary>
    private static void Fetch(ScreensRig rig, TestDevice device, string json)
    {
        WriteServer(rig, json);
        // Start-up may already have logged a load, so the messages are counted and the wait is for
        // one more. Only the first 60 characters are compared, so the log text has to be at least
        // that long.
        var before = device.Log.Entries.Count(e => e.Message.StartsWith(ZelkFirebaseRemoteSettingsController.LoadedLog[..60], StringComparison.Ordinal));
        // The minimum interval is turned off so that a fetch soon after start-up is not held back.
        device.Run(() => ((ZelkFirebaseRemoteSettingsController)ZelkRemoteSettingsController.Instance!).ScheduleRemoteConfigFetch(useMinimumInterval: false));
        rig.RunUntil(() => device.Log.Entries.Count(e => e.Message.StartsWith(ZelkFirebaseRemoteSettingsController.LoadedLog[..60], StringComparison.Ordinal)) > before, "the fetch's activation");
        // A few more frames run after the activation, so that the screens have applied the new
        // values before the caller checks them.
        rig.Harness.RunFrames(3);
    }

    /// <summary>
    /// Inactive objects are included because the tests ask whether hidden parts are hidden. Single
    /// throws when the name is missing or occurs twice, so a renamed part fails the test instead of
    /// passing unnoticed.
    /// </summary>
    private static GameObject Named(TestDevice d, Component screen, string name) => d.Run(() =>
        screen.GameObject.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.GameObject.Name == name).GameObject);

    /// <summary>
    /// Needs a text named "Title" in the given screen; both home screens have one.
    /// </summary>
    private static Color TitleColour(TestDevice d, Component screen) => d.Run(() => Named(d, screen, "Title").GetComponent<Text>()!.Color);

    /// <summary>
    /// Reads the ids from the screen's built entries and not from the configuration, so it shows
    /// what the player would see. The ids are copied into an array, and a later edit needs a new
    /// call.
    /// </summary>
    private static string[] ListedGames(TestDevice host) => host.Run(() =>
    {
        var screen = EngineObject.FindFirstObjectByType<GameSelectionMainMenuServerScreen>()!;
        return screen.Items.Select(i => i.GameId).ToArray();
    });

    [Fact]
    public void The_host_start_up_places_the_controllers_and_its_home_and_game_list_follow_an_edit_after_the_fetch()
    {
        using var rig = new ScreensRig(seed: 3901);
        // An empty object names no key, so the host starts on its defaults.
        WriteServer(rig, "{}");
        var host = MainMenuTests.HostAtHome(rig);
        var home = host.Run(() => EngineObject.FindFirstObjectByType<HomeMainMenuScreen>()!);

        // With no flag named by the server, both start messages must report a count of zero.
        Assert.True(host.Log.Contains(string.Format(FeatureFlagsController.StartCountLog1, 0)));
        Assert.True(host.Log.Contains(string.Format(FeatureFlagsController.StartCountLog2, 0)));
        Assert.NotNull(host.Run(() => FeatureValidationController.DoesInstanceExist()));
        Assert.NotNull(host.Run(() => DeviceBlacklistController.DoesInstanceExist()));
        // The defaults: every game and button, the plain store button, the theme's title, no garland.
        Assert.Contains(ZarizId, ListedGames(host));
        Assert.True(host.Run(() => Named(host, home, "DiscordButton").ActiveSelf));
        Assert.True(host.Run(() => Named(host, home, "StoreButton").ActiveSelf));
        Assert.False(host.Run(() => Named(host, home, "StoreButtonAccent").ActiveSelf));
        Assert.Equal(Palette.TextPrimary, TitleColour(host, home));
        Assert.False(host.Run(() => Named(host, home, RemoteDecor.GarlandName).ActiveSelf));

        // The edit mixes forms on purpose: a status is given once by name and otherwise as a
        // number, and the game has one entry for "Any" and another for English.
        Fetch(rig, host, """
            {
              "feature_game_zariz": [ { "Language": "Any", "Status": 3 }, { "Language": "English", "Status": "ClosedTest" } ],
              "feature_home_community": [ { "Language": "Any", "Status": 1 } ],
              "home_store_button_variant": "accent",
              "host_home_title_color": "#FF000080",
              "active_seasonal_events": "easter,winter"
            }
            """);

        // Not released in English: the game's entry goes, the others stay.
        Assert.DoesNotContain(ZarizId, ListedGames(host));
        Assert.Contains(DededuzazId, ListedGames(host));
        Assert.False(host.Run(() => Named(host, home, "DiscordButton").ActiveSelf));
        // The two store buttons are checked as a pair, since the variant hides one and shows the
        // other.
        Assert.False(host.Run(() => Named(host, home, "StoreButton").ActiveSelf));
        Assert.True(host.Run(() => Named(host, home, "StoreButtonAccent").ActiveSelf));
        // The last two hex digits are the alpha: 80 is 128 in decimal.
        Assert.Equal(new Color(255, 0, 0, 128), TitleColour(host, home));
        // The list of events holds "easter" and "winter"; the garland has to appear although
        // winter is not the only entry.
        Assert.True(host.Run(() => Named(host, home, RemoteDecor.GarlandName).ActiveSelf));

        // The join page's check ran once the network was verified, whatever its answer.
        // Its web request runs on real time: frames give it some between them.
        rig.Harness.RealTimePerFrame = TimeSpan.FromMilliseconds(5);
        rig.RunUntil(() => host.Log.Contains("[EndpointFeatureValidatorSO] Feature enabled: "), "the join page's check", maxFrames: 3000);
        // Back to no real time per frame, so the remaining frames run without waiting.
        rig.Harness.RealTimePerFrame = TimeSpan.Zero;

        // In Portuguese the flag's "Any" entry holds: the game is listed again, without another fetch.
        host.Run(() => LocalizationController.Instance!.SetLanguage("Portuguese"));
        rig.Harness.RunFrames(3);
        Assert.Contains(ZarizId, ListedGames(host));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_remote_key_the_scenes_read_has_a_default_that_the_remote_configuration_answers_until_the_server_names_it()
    {
        using var rig = new ScreensRig(seed: 3904);
        // Only the store variant is on the server. That makes it the one key expected to answer
        // with a remote value, while the others still answer with defaults.
        WriteServer(rig, """{ "home_store_button_variant": "accent" }""");
        var host = MainMenuTests.HostAtHome(rig);
        // The game selection reads no flag of an entry that only developers see.
        var games = host.Run(() => Lounge.Party.MiniGame.GameDataController.Instance!.GameConfig!.MiniGameConfigs
            .Where(c => c.GameReleaseStatus != Lounge.Party.Configuration.MiniGameReleaseStatus.EditorOnly)
            .Select(GameSelectionMainMenuServerScreen.GameFeatureFlagKey).ToArray());
        // Without a game in the list, the check of the flags further down would pass without
        // testing anything.
        Assert.NotEmpty(games);
        string[] keys = [.. games, HomeMainMenuScreen.CommunityFeatureKey, HomeMainMenuScreen.TitleColorKey, HomeMobileScreen.TitleColorKey,
            HomeMobileScreen.QrCameraBlacklistKind, RemoteDecor.ActiveSeasonalEventsKey];
        host.Run(() =>
        {
            // The key is part of the failure message, because the loop would otherwise not tell
            // which one lacks a default.
            foreach (var key in keys) Assert.True(FirebaseRemoteConfig.DefaultInstance.GetValue(key).Source == ValueSource.DefaultValue, key + " has no default");
            Assert.Equal(ValueSource.RemoteValue, FirebaseRemoteConfig.DefaultInstance.GetValue(HomeMainMenuScreen.StoreVariantKey).Source);
            // The flags' defaults are read as flags: released everywhere.
            Assert.All(games, key => Assert.True(FeatureFlagsController.Instance!.IsFeatureAvailableForUsage(key, FeatureReleaseStatus.Unavailable), key));
        });
    }

    [Fact]
    public void The_store_experiment_reports_a_click_on_the_shown_variant_and_passes_it_on()
    {
        using var rig = new ScreensRig(seed: 3902);
        WriteServer(rig, """{ "home_store_button_variant": "accent" }""");
        var host = MainMenuTests.HostAtHome(rig);
        // With the "accent" variant written before start-up, the experiment has already chosen its
        // button by the time the home screen is up.
        var experiment = host.Run(() => EngineObject.FindFirstObjectByType<ButtonExperimentSettingsLoader>()!);
        Assert.Equal("StoreButtonAccent", host.Run(() => experiment.ActiveButton!.GameObject.Name));
        // Of the store's parts, the pointer over the button meets the experiment first, so that its clicks are reported.
        var hit = host.Run(() =>
        {
            var results = new List<Lounge.Engine.UI.Events.RaycastResult>();
            // The ray goes through the middle of the experiment's own rectangle, in world
            // coordinates.
            var at = ((Lounge.Engine.UI.RectTransform)experiment.Transform).GetWorldRect().Center;
            Lounge.Engine.UI.Events.EventSystem.Current!.RaycastAll(new Lounge.Engine.UI.Events.PointerEventData(Lounge.Engine.UI.Events.EventSystem.Current!) { Position = at }, results);
            // Results that do not begin with "Store" are ignored, so the check concerns the order
            // among the store's own parts only.
            return results.Select(r => r.GameObject.Name).FirstOrDefault(n => n.StartsWith("Store", StringComparison.Ordinal));
        });
        Assert.Equal(experiment.GameObject.Name, hit);

        // The click goes straight to the experiment's handler, because the raycast above has
        // already shown that the pointer reaches it.
        host.Run(() => experiment.OnPointerClick(new Lounge.Engine.UI.Events.PointerEventData(Lounge.Engine.UI.Events.EventSystem.Current!)));
        rig.Harness.RunFrames(3);
        Assert.True(host.Log.Contains("[MOCK_ANALYTICS] TrackDesignEvent(eventName:" + HomeMainMenuScreen.StoreConversionEvent));
        // One open modal window shows that the click also did the button's usual work and was not
        // just recorded.
        Assert.Equal(1, host.Run(() => Lounge.UI.Screens.ZelkScreenController.Instance!.ActiveModalWindowsCount));
    }

    [Fact]
    public void The_phone_home_follows_an_edit_after_the_fetch_and_a_listed_model_starts_without_the_scanner()
    {
        // Both phones use this rig and so the same server file, which is how the second one starts
        // with the edited list.
        using var rig = new ScreensRig(seed: 3903);
        WriteServer(rig, "{}");
        var phone = rig.Start("phone", DeviceFactsPresets.Phone());
        rig.RunUntil(() => phone.Run(() => PhoneScreens.Current) is not null, "the phone scene");
        rig.Harness.AdvanceSeconds(2);
        var home = phone.Run(() => PhoneScreens.Current!.Home);
        Assert.True(phone.Log.Contains(string.Format(FeatureFlagsController.StartCountLog1, 0)));
        Assert.Equal(Palette.Accent, TitleColour(phone, home));
        Assert.False(phone.Run(() => Named(phone, home, RemoteDecor.GarlandName).ActiveSelf));

        // The blacklist has "Phone" twice, first with a trailing space. Entries are compared as
        // written: the log must show a false result for "Phone ", and the last entry makes the
        // match.
        Fetch(rig, phone, """{ "phone_home_title_color": "lime", "active_seasonal_events": "winter", "blacklist_qr_camera": "Phone ;Other;Phone" }""");

        // The colour is given by name here, and "lime" must come out as pure green.
        Assert.Equal(new Color(0, 255, 0), TitleColour(phone, home));
        Assert.True(phone.Run(() => Named(phone, home, RemoteDecor.GarlandName).ActiveSelf));
        // Listed now, but the scanner was decided when it was made.
        Assert.True(phone.Run(() => DeviceBlacklistController.Instance!.IsBlackListed(HomeMobileScreen.QrCameraBlacklistKind)));
        Assert.True(phone.Log.Contains(string.Format(DeviceBlacklistController.CompareLog, HomeMobileScreen.QrCameraBlacklistKind, "Phone", LogText.Quote("Phone "), "False")));
        Assert.True(phone.Run(() => Named(phone, home, "ScanQr").ActiveSelf));

        // A phone that starts with the list active has no scanner.
        var next = rig.Start("phone2", DeviceFactsPresets.Phone());
        rig.RunUntil(() => next.Run(() => PhoneScreens.Current) is not null, "the second phone's scene");
        var nextHome = next.Run(() => PhoneScreens.Current!.Home);
        Assert.False(next.Run(() => Named(next, nextHome, "ScanQr").ActiveSelf));
        Assert.Empty(phone.Errors);
    }
}
