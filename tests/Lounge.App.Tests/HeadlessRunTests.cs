/*
 * Drives the app through AppHost.Run with command-line arguments and judges it by what it leaves
 * behind: the exit code, the captured output and error text, the log and the files in the data
 * folder. The tests go through the Run helper, which adds the port and pacing switches a test did
 * not choose. The log is read only after Run returns, and start-up sequences are checked by
 * AssertInOrder. A data folder belongs to one test, while account and Firebase files are looked up
 * under SharedCloudFolder.Path, outside that folder.
 */
using Lounge.App.Tests.Support;

namespace Lounge.App.Tests;

/// <summary>The app's entry, run in this process with no window.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees another's log,
    /// device id or preferences. Runs within one test do share the folder, which the restart tests
    /// rely on.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_headless_run_steps_its_frames_and_keeps_its_files_in_the_data_folder()
    {
        var (exit, _, error) = Run("--headless", "--frames", "120", "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        // Warnings and errors of a run go to the log; the error writer has to stay empty on a
        // successful start.
        Assert.Equal("", error);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        // With neither --phone nor a size given, the run is a host with a 1280x720 landscape
        // screen.
        Assert.Contains("[App] Lounge 0.1.0 started as host: Desktop 1280x720 LandscapeLeft, headless", log);
        Assert.Contains("[App] Stopped after 120 frames.", log);
        // The framework's start-up ran to its end and initialised the game's state machine.
        Assert.Contains("INFO [GameManager] Initializing game..", log);
        Assert.DoesNotContain("Main Game Controller's State Machine is null", log);
        Assert.Contains("INFO Initializing State Machine", log);
        Assert.Contains("INFO Game Initialized!", log);
        // The first scene's feature flags start before any screen has asked for a flag.
        Assert.Contains("INFO [FeatureFlagsController.Start] [1] Feature Flags per Key count: 0", log);
        Assert.Contains("INFO [FeatureFlagsController.Start] [2] Feature Flags per Key count: 0", log);
        // The splash's entrance plays to its end; without a window nothing pauses the application.
        Assert.Matches(@"INFO \[SplashScreen\.OnSplashTimelineStopped\] Splash Timeline stopped\. Elapsed: \d+ms", log);
        Assert.DoesNotContain("[WindowPause]", log);
        // The null renderer has no GPU timer: no dynamic resolution headless.
        Assert.Contains("INFO [DynamicResolutionController] The platform does not time frames: no dynamic resolution on this device.", log);
        // Format "D" accepts only the hyphenated form of 32 hex digits without braces; Trim lets
        // the file end in a line break.
        Assert.True(Guid.TryParseExact(File.ReadAllText(_data["device-id"]).Trim(), "D", out _));
    }

    /// <summary>
    /// Two runs over one data folder must end on the same account: what ties them together is kept
    /// in that folder, and the account itself is a JSON file in the cloud folder named after its
    /// id.
    /// </summary>
    [Fact]
    public void A_headless_run_signs_in_to_a_device_account_of_the_cloud_folder_and_the_next_run_to_the_same_one()
    {
        Run("--headless", "--frames", "30", "--data-dir", _data.Path);
        var account = SignedInAccount(File.ReadAllText(_data["logs/lounge.log"]));
        Assert.True(File.Exists(Path.Combine(SharedCloudFolder.Path, "playfab", "accounts", account + ".json")));

        // The log is appended to across runs and SignedInAccount takes the first match, so without
        // this deletion the second check would read the first run's sign-in again and pass
        // whatever happened.
        File.Delete(_data["logs/lounge.log"]);
        Run("--headless", "--frames", "30", "--data-dir", _data.Path);
        Assert.Equal(account, SignedInAccount(File.ReadAllText(_data["logs/lounge.log"])));
    }

    /// <summary>
    /// Takes the 16 characters that follow the sign-in line's fixed text as the account id. A log
    /// that ends sooner makes Substring throw, and a changed message text or id length has to be
    /// followed here.
    /// </summary>
    private static string SignedInAccount(string log)
    {
        const string Line = "[BackendController.FinishLoginProcess] [DeviceId] Result: Success (0); User ID (Playfab ID): ";
        var at = log.IndexOf(Line, StringComparison.Ordinal);
        // IndexOf gives -1 when the text is missing; stopping here shows the whole log instead of
        // cutting an id from a wrong position.
        Assert.True(at >= 0, "The run did not sign in:\n" + log);
        return log.Substring(at + Line.Length, 16);
    }

    [Fact]
    public void Start_up_sets_Firebase_up_in_the_shared_cloud_folder()
    {
        var (exit, _, _) = Run("--headless", "--frames", "60", "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        Assert.Contains($"INFO [ServicePlatform] Online services keep their cloud state in \"{SharedCloudFolder.Path}\".", log);
        // The last entry stops before the number of pending events, so the check holds for any
        // count.
        AssertInOrder(log,
            "INFO [ZelkFirebaseController] Initializing Firebase",
            "INFO [ZelkFirebaseController.OnFirebaseDependenciesCheck] Status: Available",
            "INFO [ZelkFirebaseController.OnFirebaseDependenciesCheck] Setup Finished.",
            "INFO [FirebaseAnalytics] Initialized. Pending Events: ");
        // Matches the word anywhere in the log, even inside a message, so it is stricter than a
        // check of the level column alone.
        Assert.DoesNotContain("ERROR", log);
        var id = File.ReadAllText(_data["device-id"]).Trim();
        // The installation's folder carries the device id as its name, which links the local data
        // folder to its analytics file in the cloud folder.
        Assert.True(File.Exists(Path.Combine(SharedCloudFolder.Path, "firebase", "installs", id, "analytics.jsonl")));
    }

    /// <summary>
    /// Checks the chain from Firebase's set-up to the remote values being ready: the fetch has to
    /// come after the set-up has finished, and the activation after a successful fetch.
    /// </summary>
    [Fact]
    public void Start_up_finishes_the_Firebase_set_up_and_fetches_and_activates_the_remote_configuration()
    {
        var (exit, _, _) = Run("--headless", "--frames", "90", "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        AssertInOrder(log,
            "INFO [ZelkFirebaseController] Initializing Firebase",
            "INFO [ZelkFirebaseController.OnFirebaseDependenciesCheck] Status: Available",
            "INFO [ZelkFirebaseController.OnFirebaseDependenciesCheck] Setup Finished.",
            "INFO [ZelkFirebaseRemoteSettingsController.TryFetchRemoteSettings] Fetching data.",
            "INFO [ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Last Fetch Status: Success",
            "INFO [ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Result: True; Keys Count: ",
            "INFO [ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Remote data loaded and ready. Found ");
        // The previous run's values (none on a first run) were activated first, also raising the event.
        Assert.Contains("INFO [ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Result: False; Keys Count: ", log);
        Assert.DoesNotContain("ERROR", log);
    }

    /// <summary>
    /// Host and phone pass through the same states and differ only in the scene loaded for
    /// MainMenu_GS. The 300 frames have to cover the splash as well, since its end is among the
    /// expected lines.
    /// </summary>
    [Theory]
    [InlineData(false, "Host_MainMenu_Scene")]
    [InlineData(true, "Phone_MainMenu_Scene")]
    public void Start_up_loads_the_splash_scene_then_the_initial_state_and_its_scene(bool phone, string scene)
    {
        string[] args = phone ? ["--phone", "--headless", "--frames", "300"] : ["--headless", "--frames", "300"];
        var (exit, _, _) = Run([.. args, "--data-dir", _data.Path]);

        Assert.Equal(ExitCode.Ok, exit);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        AssertInOrder(log,
            "INFO [ZelkResourceLoader] Initializing Addressables...",
            "INFO [ZelkResourceLoader.OnAddressablesInitialized] Loading Splash Scene",
            "INFO [ZelkResourceLoader.OnSplashSceneLoaded]",
            "INFO [SplashScreen.OnConnectionVerified] Connection verified.",
            "INFO Initializing State Machine",
            "INFO [StateMachine] Changing State to \"MainMenu_GS\"",
            "INFO [ZelkStateMachine] Transitioning from state null to state MainMenu_GS",
            "INFO Initializing state MainMenu_GS",
            $"INFO [ZelkState-MainMenu_GS] Loading Scene: {scene}",
            $"INFO [ZelkState-MainMenu_GS] Scene [{scene}] Is Up-To-Date: True",
            $"INFO [ZelkState-MainMenu_GS] Addressable Scene Loaded: {scene}; Load Scene Mode: Single",
            "INFO State \"MainMenu_GS\" initialized!",
            "INFO [SplashScreen.GoToStaterSceneRoutine] Splash finished.",
            "INFO [App] Stopped after 300 frames.");
        // Warnings fail this test too; the spaces around the level keep the word inside a name or
        // message from counting.
        Assert.DoesNotContain(" WARN ", log);
        Assert.DoesNotContain(" ERROR ", log);
    }

    /// <summary>
    /// Checks that the texts occur in the given order, with anything allowed between them. The
    /// texts are matched as parts of lines, by ordinal comparison.
    /// </summary>
    private static void AssertInOrder(string log, params string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" does not follow in the log:\n{log}");
            // The next search starts behind this match, so a text listed twice needs two
            // occurrences. For the log "B A" and the texts A, B: A is found at 2, the search for B
            // starts at 3 and fails, although B stands at 0.
            at = found + line.Length;
        }
    }

    [Fact]
    public void The_device_id_survives_restarts_and_the_log_grows()
    {
        Run("--headless", "--frames", "1", "--data-dir", _data.Path);
        var first = File.ReadAllText(_data["device-id"]);

        Run("--headless", "--frames", "1", "--data-dir", _data.Path);

        Assert.Equal(first, File.ReadAllText(_data["device-id"]));
        // One start line per run: a count of 1 would mean the second run had overwritten the log.
        Assert.Equal(2, File.ReadLines(_data["logs/lounge.log"]).Count(l => l.Contains("started as host", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unreadable_device_id_is_moved_aside_and_replaced()
    {
        // Has to be written before the run, as the id is read during start-up.
        File.WriteAllText(_data["device-id"], "not a guid");

        Run("--headless", "--frames", "1", "--data-dir", _data.Path);

        Assert.True(Guid.TryParseExact(File.ReadAllText(_data["device-id"]).Trim(), "D", out _));
        // Assert.Single fails on none and on several, and returns the one path, whose contents
        // must be the damaged text unchanged.
        var aside = Assert.Single(Directory.GetFiles(_data.Path, "device-id.corrupt-*"));
        Assert.Equal("not a guid", File.ReadAllText(aside));
        Assert.Contains("WARN [App] The device id file could not be read", File.ReadAllText(_data["logs/lounge.log"]));
    }

    /// <summary>
    /// The first case is a valid file whose value must still be readable after the run; the second
    /// is broken JSON, which must not stop the app from exiting normally.
    /// </summary>
    [Theory]
    [InlineData("""{ "volume": { "f": 0.5 } }""", false)]
    [InlineData("{ broken", true)]
    public void The_preferences_file_in_the_data_folder_is_the_one_read(string contents, bool unreadable)
    {
        File.WriteAllText(_data["prefs.json"], contents);

        var (exit, _, _) = Run("--headless", "--frames", "3", "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        // A good file keeps its values; a damaged one is moved aside, never lost.
        var aside = Directory.GetFiles(_data.Path, "prefs.json.corrupt-*");
        if (unreadable)
        {
            Assert.Equal(contents, File.ReadAllText(Assert.Single(aside)));
            Assert.Contains("ERROR [KeyValueStore] The preferences file", File.ReadAllText(_data["logs/lounge.log"]));
        }
        else Assert.Equal(0.5f, new Lounge.Engine.Storage.KeyValueStore(_data["prefs.json"]).GetFloat("volume"));
        // Also covers the good file, which must leave no copy set aside.
        Assert.Equal(unreadable ? 1 : 0, aside.Length);
    }

    [Fact]
    public void A_phone_runs_headless_with_its_own_facts()
    {
        // The slot number becomes part of the phone's name: slot 2 is logged as phone-2.
        Run("--phone", "--phone-slot", "2", "--headless", "--frames", "2", "--data-dir", _data.Path);

        Assert.Contains("started as phone-2: Handheld 450x900 Portrait, headless", File.ReadAllText(_data["logs/lounge.log"]));
    }

    [Fact]
    public void A_phone_started_with_a_link_receives_it_as_a_deep_link()
    {
        const string link = "http://127.0.0.1/lounge/join?_dl=kumbara%3A%2F%2Fjoin&_smtype=3&_p=%7b%22lobby%22%3a%22ABCD%22%7d";
        var (exit, _, _) = Run("--phone", "--headless", "--frames", "20", "--link", link, "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        Assert.Contains("INFO [DeepLinkController.SetDeepLinkUrl] Parameter Count: 2; URL: \"kumbara://join\"", log);
        Assert.DoesNotContain("ERROR", log);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        // Run still appends "--eos-port 0" here, so the usage text must win over other valid
        // switches.
        var (exit, output, error) = Run("--help");

        Assert.Equal(ExitCode.Ok, exit);
        Assert.Contains("--phone-slot K", output);
        Assert.Contains("--link TEXT", output);
        Assert.Contains("--unpaced", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void A_headless_run_is_paced_at_60_frames_a_second_unless_unpaced()
    {
        var paced = System.Diagnostics.Stopwatch.StartNew();
        // "--paced" is understood by the Run helper alone: it keeps "--unpaced" from being added
        // and is removed before the app sees the arguments. The time measured includes start-up,
        // so only a lower bound can be checked.
        Assert.Equal(ExitCode.Ok, Run("--headless", "--paced", "--frames", "31", "--data-dir", _data.Path).Exit);
        paced.Stop();
        // 30 frame periods at least: the first frame runs at once.
        Assert.True(paced.Elapsed >= TimeSpan.FromSeconds(0.49), $"31 paced frames took {paced.Elapsed.TotalMilliseconds:0} ms");

        var pacer = new FramePacer();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The first wait returns at once, so 11 waits at 100 frames a second span 10 periods of 10
        // ms, about 0.1 s. The lower bound leaves 1 ms for timer rounding, the upper one plenty
        // for a busy machine.
        for (var i = 0; i < 11; i++) pacer.Wait(100);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.099, 1.0);
    }

    [Fact]
    public void A_bad_command_line_prints_one_line_and_exits_2_before_touching_the_disk()
    {
        // The indexer only yields a path below the test's folder; the directory must still be
        // missing afterwards, which proves that arguments are checked before the data folder is
        // created.
        var (exit, output, error) = Run("--frames", "0", "--data-dir", _data["never"]);

        Assert.Equal(ExitCode.Usage, exit);
        Assert.Equal("", output);
        // Compared whole, so a second line or a stack trace would fail it.
        Assert.Equal("Lounge.App: --frames needs a whole number of 1 or more, not '0' (see --help)" + Environment.NewLine, error);
        Assert.False(Directory.Exists(_data["never"]));
    }

    [Fact]
    public void The_host_serves_its_online_services_on_loopback_and_a_phone_reaches_them_at_the_given_address()
    {
        Run("--headless", "--frames", "2", "--data-dir", _data.Path);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        // Run asked for port 0, which lets the system pick a free one, so the number can only be
        // matched as digits.
        Assert.Matches(@"INFO \[App\] Online services served on 127\.0\.0\.1:\d+ for the phones\.", log);

        using var phoneData = new TempFolder();
        // A phone gets no port from Run. Nothing is started on 9123 by this test: it checks the
        // address the phone reports, not a connection.
        Run("--phone", "--headless", "--frames", "2", "--eos-port", "9123", "--data-dir", phoneData.Path);
        Assert.Contains("[App] Online services reached at 127.0.0.1:9123.", File.ReadAllText(phoneData["logs/lounge.log"]));
    }

    [Fact]
    public void A_host_whose_online_services_port_is_taken_says_so_and_still_runs()
    {
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 becomes a real number only once the listener has started, so LocalEndpoint is
        // read after this. The listener stays open until the test ends, keeping the port occupied
        // for the whole run.
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;

        var (exit, output, error) = Run("--headless", "--frames", "2", "--eos-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _data.Path);

        Assert.Equal(ExitCode.Ok, exit);
        Assert.Equal("", error);
        // The text ends at the opening bracket because the reason that follows comes from the
        // system and varies.
        Assert.Contains($"WARN [App] The online services cannot be served on 127.0.0.1:{port} (", File.ReadAllText(_data["logs/lounge.log"]));
        Assert.Contains("[App] Stopped after 2 frames.", output + File.ReadAllText(_data["logs/lounge.log"]));
    }

    /// <summary>Runs the app; a host serves its online services on a free port, so runs side by side never collide.</summary>
    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        // Only a host without a port of its own gets port 0; a phone's port is the one to reach,
        // so it is left alone.
        if (!args.Contains("--phone") && !args.Contains("--eos-port")) args = [.. args, "--eos-port", "0"];
        // Has to come before the next step, which removes the "--paced" tested here. For example,
        // --headless --paced ends as --headless --eos-port 0, while --headless alone ends as
        // --headless --eos-port 0 --unpaced.
        if (args.Contains("--headless") && !args.Contains("--paced")) args = [.. args, "--unpaced"];
        args = [.. args.Where(a => a != "--paced")];
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = AppHost.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }
}
