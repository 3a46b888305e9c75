/*
 * Runs the host app or the phone app against a local remote-configuration file and records its
 * screens before and after that file changes. Run and RunPhone follow the same path: write an
 * empty file, start the app, wait until its screens and remote settings are ready, shoot, write
 * the edited file, ask for a fetch, wait for its event and shoot again. The waits step frames
 * through probe.Until against one clock per run. Shoot and ShootPhone return the pictures' names
 * with the places of the watched elements, and both passes go into one JSON report.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Preferences;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Screens.Host.GameSelection;
using Lounge.Services.LiveOps;
using Lounge.UI.Screens;
using static Lounge.WindowProbe.ProbeHost;

namespace Lounge.WindowProbe;

/// <summary>
/// The host in a real window before and after an edit of the remote-configuration server's file and a fetch: the
/// home and the game selection shot each time, with the places of the title, the garland and the listed games.
/// </summary>
public static class RemoteConfigProbe
{
    public const string Title = "Lounge remote configuration probe";
    public const string ReportFile = "remote-config.json";
    public const int Width = 1280, Height = 720;

    /// <summary>The server's file after the edit: a game's flag off in English, a title colour and the winter garland on.</summary>
    public const string EditedServer = """
        {
          "feature_game_zariz": [ { "Language": "Any", "Status": 3 }, { "Language": "English", "Status": 1 } ],
          "host_home_title_color": "#FF3B30",
          "active_seasonal_events": "winter"
        }
        """;

    public sealed record Game(string Id, Rect Area);

    /// <summary>
    /// The shots are file names inside the output folder, the areas window pixels. GarlandShown is
    /// kept apart because the garland's area is reported even while it is inactive.
    /// </summary>
    public sealed record Pass(string HomeShot, string GamesShot, Rect TitleArea, Rect GarlandArea, bool GarlandShown, List<Game> Games);

    public sealed record Report(Pass Before, Pass After);

    /// <summary>The phone's server file after the edit: the brand title's colour and the winter garland on.</summary>
    public const string EditedPhoneServer = """
        { "phone_home_title_color": "#FF3B30", "active_seasonal_events": "easter,winter" }
        """;

    public const string PhoneReportFile = "remote-config-phone.json";
    public const int PhoneWidth = 450, PhoneHeight = 900;

    public sealed record PhonePass(string Shot, Rect TitleArea, Rect GarlandArea, bool GarlandShown);

    public sealed record PhoneReport(PhonePass Before, PhonePass After);

    /// <summary>
    /// Covers a whole run rather than one wait: if the home screen takes 60 seconds, 30 are left
    /// for closing dialogs and fetching.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var server = Path.Combine(Directory.CreateDirectory(Path.Combine(output, "cloud", "firebase")).FullName, "remote-config.json");
        // Written before the start-up, and over whatever an earlier run left in the folder;
        // otherwise the first pass could already show the edited values.
        File.WriteAllText(server, "{}");
        using var probe = ProbeHost.Start(output, Title, "remote-config-probe", Width, Height, SystemLanguage.English);
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        // While the settings controller is missing, the last part compares null with true, which
        // is false, so the wait goes on until it exists and is initialised.
        if (!Until(() => Menu() is { State: MainMenuState.HomeScreen } && SplashScreen.DoesInstanceExist() is null
            && ZelkRemoteSettingsController.DoesInstanceExist()?.IsInitialized() == true)) return Fail("no home screen with remote values");
        // This condition also acts: each check asks the active modal to close and then tests the
        // count, so several dialogs are worked off over the frames.
        if (!Until(() =>
        {
            if (ZelkScreenController.DoesInstanceExist() is { ActiveModalScreen: { } modal }) modal.CloseModalScreen();
            return ZelkScreenController.Instance!.ActiveModalWindowsCount == 0;
        })) return Fail("a dialog stays open");

        var before = Shoot(probe, "before");
        File.WriteAllText(server, EditedServer);
        var fetched = 0;
        // Subscribed once the first values are in, so earlier fetches are not counted, and before
        // the fetch is scheduled, so its event cannot come ahead of the handler.
        runtime.Run(() => ZelkRemoteSettingsController.Instance!.EvtRemoteSettingsFetch += _ => fetched++);
        runtime.Run(() => ((ZelkFirebaseRemoteSettingsController)ZelkRemoteSettingsController.Instance!).ScheduleRemoteConfigFetch(useMinimumInterval: false));
        if (!Until(() => fetched > 0)) return Fail("no fetch");
        var after = Shoot(probe, "after");
        // SaveReport checks for the last picture taken and writes no report unless that file
        // exists.
        probe.SaveReport(after.GamesShot, ReportFile, new Report(before, after));
        runtime.Dispose();
        return 0;
    }

    /// <summary>The phone app's full start-up in a portrait window, its join screen shot before and after the edit.</summary>
    public static int RunPhone(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var server = Path.Combine(Directory.CreateDirectory(Path.Combine(output, "cloud", "firebase")).FullName, "remote-config.json");
        File.WriteAllText(server, "{}");
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Handheld,
            Model = "Phone",
            ScreenWidth = PhoneWidth,
            ScreenHeight = PhoneHeight,
            Dpi = 160,
            Orientation = ScreenOrientation.Portrait,
            UniqueId = "remote-config-phone-probe",
            PersistentDataPath = Directory.CreateDirectory(Path.Combine(output, "device")).FullName,
        };
        using var probe = new ProbeWindow(output, Title, facts, "phone", log: new Lounge.Engine.Logging.ConsoleLogSink());
        var runtime = probe.Runtime;
        // Runs in the device's scope ahead of Configure and Start, in the order ProbeHost.Start
        // uses, so the display and the EOS backend are in place when the app starts.
        runtime.Run(() =>
        {
            new Lounge.Engine.Raylib.RaylibDisplay(probe.Window).Attach();
            Lounge.Platform.Eos.EosSettings.Backend = new Lounge.Platform.Eos.Wire.InProcessEosBackend(new Lounge.Platform.Eos.Service.EosService());
            Lounge.Platform.Eos.EosSettings.ConfigFolder = Lounge.Framework.Core.AssetLoader.DataFolder;
        });
        Lounge.Services.ServicePlatform.Configure(runtime, Path.Combine(output, "cloud"), s => s.LatencySeconds = 0);
        Lounge.Composition.LoungeComposition.Start(runtime, withScreens: true);
        var clock = Stopwatch.StartNew();
        bool Until(Func<bool> condition) => probe.Until(condition, clock, Limit);
        if (!Until(() => Lounge.Screens.Phone.PhoneScreens.Current is not null && SplashScreen.DoesInstanceExist() is null
            && ZelkRemoteSettingsController.DoesInstanceExist()?.IsInitialized() == true)) return Fail("no phone scene with remote values");
        // The shots are of the home screen, so onboarding is closed first. The wait above has made
        // sure that Current is not null.
        runtime.Run(() => Lounge.Screens.Phone.PhoneScreens.Current!.Onboarding.CloseOnboardingScreen());
        var before = ShootPhone(probe, "phone-before.png");
        File.WriteAllText(server, EditedPhoneServer);
        var fetched = 0;
        runtime.Run(() => ZelkRemoteSettingsController.Instance!.EvtRemoteSettingsFetch += _ => fetched++);
        runtime.Run(() => ((ZelkFirebaseRemoteSettingsController)ZelkRemoteSettingsController.Instance!).ScheduleRemoteConfigFetch(useMinimumInterval: false));
        if (!Until(() => fetched > 0)) return Fail("no fetch");
        var after = ShootPhone(probe, "phone-after.png");
        probe.SaveReport(after.Shot, PhoneReportFile, new PhoneReport(before, after));
        runtime.Dispose();
        return 0;
    }

    private static PhonePass ShootPhone(ProbeWindow probe, string file)
    {
        probe.Settle(40);
        probe.Shot(file);
        return probe.Runtime.Run(() =>
        {
            var home = Lounge.Screens.Phone.PhoneScreens.Current!.Home.Transform;
            // Inactive children are needed because First throws when nothing matches, and a
            // garland that is switched off would be missing from the list.
            var parts = home.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true);
            var title = parts.First(t => t.GameObject.Name == "Title");
            var garland = parts.First(t => t.GameObject.Name == RemoteDecor.GarlandName);
            return new PhonePass(file, ProbeWindow.InWindow(title, PhoneHeight), ProbeWindow.InWindow(garland, PhoneHeight), garland.GameObject.ActiveInHierarchy);
        });
    }

    private static Pass Shoot(ProbeWindow probe, string name)
    {
        var runtime = probe.Runtime;
        // A pass ends on the game selection, so the next one has to go back to the home first. The
        // 40 frames give the change of screen time to finish before the shot.
        runtime.Run(() => Menu()!.SetMainMenuState(MainMenuState.HomeScreen));
        probe.Settle(40);
        var home = name + "-home.png";
        probe.Shot(home);
        // Read after the shot with no frame in between, so the places match the picture. InWindow
        // flips y with the window's height: a top edge at y 700 of 720 lands 20 pixels from the
        // top.
        var (title, garland, shown) = runtime.Run(() =>
        {
            var screen = Menu()!._homeScreen!;
            var g = (RectTransform)screen.Transform.Find(RemoteDecor.GarlandName)!;
            return (ProbeWindow.InWindow((RectTransform)screen.Transform.Find("Title")!, Height), ProbeWindow.InWindow(g, Height), g.GameObject.ActiveInHierarchy);
        });
        runtime.Run(() => Menu()!.SetMainMenuState(MainMenuState.GameSelectionScreen));
        probe.Settle(40);
        var games = name + "-games.png";
        probe.Shot(games);
        // ToList reads the places while still in the device's scope; a lazy query would run later,
        // outside it. The games keep the order of Items.
        var listed = runtime.Run(() => EngineObject.FindFirstObjectByType<GameSelectionMainMenuServerScreen>()!.Items
            .Select(i => new Game(i.GameId, ProbeWindow.InWindow((RectTransform)i.Transform, Height))).ToList());
        return new Pass(home, games, title, garland, shown, listed);
    }

    /// <summary>
    /// Reports why a wait gave up and returns 1, which a caller can tell from NoDisplay's 3.
    /// </summary>
    private static int Fail(string why)
    {
        Console.Error.WriteLine($"[RemoteConfigProbe] {why}");
        return 1;
    }
}
