/*
 * Tests AnalyticsController on a simulated device, with two recording services standing at the
 * receiving end. The nested Fixture builds the controller, runs its first frame and empties the
 * recorded events and properties, so a test sees just what it caused itself. Tests then call the
 * controller inside Run, step the harness where work is put off to a later frame, and compare the
 * services' lists, the device log, PlayerPrefs or the crash keys in BugReportUtils. The first
 * service is the one a test usually alters through the configure callback, while the second shows
 * that the others are unaffected.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class AnalyticsControllerTests
{
    /// <summary>
    /// An enum value as an event parameter: it is handed over as the enum itself, and by its member
    /// name when joined to an event name, as in login_Email.
    /// </summary>
    private enum Method { DeviceId, Email }

    /// <summary>
    /// Owns the harness and with it the device, so disposing the fixture ends both. Tests must use
    /// Run for controller calls, since the controller ignores calls from other threads.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 90);
        public readonly TestDevice Device;
        public readonly AnalyticsController Analytics;
        public readonly RecordingAnalyticsService First;
        public readonly RecordingAnalyticsService Second;

        /// <summary>
        /// The configure callback receives both services before the controller exists, which is the
        /// moment to set flags such as Supported that are read during initialisation. With start
        /// set to false no frame is run and nothing is cleared, so a test can prepare the device
        /// and then look at the start-up itself.
        /// </summary>
        public Fixture(Action<RecordingAnalyticsService, RecordingAnalyticsService>? configure = null, bool start = true)
        {
            Device = Harness.AddDevice("d");
            (Analytics, First, Second) = Device.Run(() =>
            {
                var first = DataAsset.Create<RecordingAnalyticsService>("first");
                var second = DataAsset.Create<RecordingAnalyticsService>("second");
                configure?.Invoke(first, second);
                var go = new GameObject("analytics");
                // The object stays inactive while the component is added and its fields are
                // filled, so that the controller finds its services and build settings once
                // SetActive(true) wakes it.
                go.SetActive(false);
                var controller = go.AddComponent<AnalyticsController>();
                controller._defaultAnalyticsServices = [first, second];
                controller._buildSettings = DataAsset.Create<ZelkBuildSettings>();
                controller.dontDestroyOnLoad = true;
                go.SetActive(true);
                return (controller, first, second);
            });
            if (!start) return;
            // The first frame sends the start-up events online_status and timer_boot and the
            // device properties. They are dropped here so that index 0 is the test's own first
            // event. Counters such as Inits and Updates are not reset and still include this
            // frame.
            Harness.Frame();
            First.Events.Clear();
            Second.Events.Clear();
            First.Properties.Clear();
            Second.Properties.Clear();
        }

        public void Run(Action action) => Device.Run(action);

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void Pending_parameters_go_with_exactly_the_next_event_each_service_getting_its_own_copy()
    {
        using var f = new Fixture();
        f.Run(() =>
        {
            // Parameters collect in the controller until an event takes them. Adding players_count
            // a second time replaces the 3 with 4 instead of failing on the duplicate key.
            f.Analytics.AddAnalyticsParameter("minigame_id", "zariz");
            f.Analytics.AddAnalyticsParameter("players_count", 3);
            f.Analytics.AddAnalyticsParameter("players_count", 4);
            f.Analytics.TrackDesignEvent("host_mg_open");
            f.Analytics.TrackDesignEvent("host_mg_close");
        });
        var withParameters = f.First.Events[0].Parameters!;
        Assert.Equal(new Dictionary<string, object?> { ["minigame_id"] = "zariz", ["players_count"] = 4 }, withParameters);
        // Equal content in separate dictionaries: a service that changes its parameters must not
        // alter what another one receives.
        Assert.NotSame(withParameters, f.Second.Events[0].Parameters);
        // The first event used up the parameters, and an event without any carries null and not an
        // empty dictionary.
        Assert.Null(f.First.Events[1].Parameters);
        Assert.Null(f.Second.Events[1].Parameters);
    }

    [Fact]
    public void A_call_from_another_thread_does_nothing_and_its_parameters_wait_for_the_next_main_thread_event()
    {
        using var f = new Fixture();
        // Starts as true so that the later check fails if the worker never gets as far as
        // assigning it.
        var validOnWorker = true;
        var worker = new Thread(() =>
        {
            f.Analytics.AddAnalyticsParameter("from_worker", true);
            f.Analytics.TrackDesignEvent("ignored");
            f.Analytics.TrackDesignEvent("ignored", "p", 1, true);
            f.Analytics.TrackTimerEvent("ignored", 10, AnalyticsController.TimeUnit.Milliseconds, false);
            f.Analytics.TrackScreenOpened("ignored", false, false);
            f.Analytics.SetUserProperty("ignored", 1);
            f.Analytics.SetUserAsDev(true);
            validOnWorker = f.Analytics.ValidateMainThread();
        });
        worker.Start();
        // Waiting for the worker makes its writes visible here and ensures that the later event
        // comes after all of its calls.
        worker.Join();
        Assert.False(validOnWorker);
        Assert.Empty(f.First.Events);
        Assert.Empty(f.First.Properties);
        Assert.Equal("", f.Analytics.CurrentScreenName);

        // Adding a parameter is not bound to the main thread, but sending is. The ignored calls
        // also left the parameter in place, so it travels with this event.
        f.Run(() => f.Analytics.TrackDesignEvent("next"));
        Assert.Equal(true, Assert.Single(f.First.Events).Parameters!["from_worker"]);
    }

    [Fact]
    public void A_throwing_service_is_logged_and_the_others_still_get_the_call()
    {
        // The throwing service is the first in the list, so the second one gets its calls only if
        // the loop carries on after the exception.
        using var f = new Fixture((first, _) => first.Throw = true);
        f.Run(() =>
        {
            f.Analytics.TrackDesignEvent("one");
            f.Analytics.TrackDesignEvent("two", "p", 1, false);
            f.Analytics.SetUserProperty("prop", 5);
            f.Analytics.SetUserProperties(new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2 });
        });
        Assert.Equal(["one", "two"], f.Second.Events.Select(e => e.Name));
        Assert.Contains(("prop", (object?)5), f.Second.Properties);
        // The messages identify the service in two ways: event errors give the asset name, first,
        // while property errors give the type name. SetUserProperties logs the number of
        // properties, here 2, and not their names.
        var errors = f.Device.Log.At(LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Contains(errors, m => m.StartsWith("[AnalyticsController.TrackDesignEvent] Error triggering event \"one\" for Analytics Service: first. Exception: System.InvalidOperationException: service down"));
        Assert.Contains(errors, m => m.StartsWith("[AnalyticsController.TrackDesignEvent] Error triggering event \"two\" for Analytics Service: first."));
        Assert.Contains(errors, m => m.StartsWith("[AnalyticsController.SetUserProperty] Exception setting user property \"prop\". Service name: RecordingAnalyticsService. Exception: "));
        Assert.Contains(errors, m => m.StartsWith("[AnalyticsController.SetUserProperties] Exception setting 2 user properties for service \"RecordingAnalyticsService\". Exception: "));
    }

    /// <summary>
    /// The main parameter is method with the value Email. With full support it is sent as a
    /// parameter under the plain name login. Without it the value moves into the name, giving
    /// login_Email, and a null mainParameter marks that case.
    /// </summary>
    [Theory]
    [InlineData(true, "login", "method")]
    [InlineData(false, "login_Email", null)]
    public void The_append_flag_joins_the_value_to_the_name_only_for_services_without_full_support(bool fullSupport, string expectedName, string? mainParameter)
    {
        using var f = new Fixture((first, _) => first.FullSupport = fullSupport);
        f.Run(() =>
        {
            // Uses the same key as the main parameter on purpose. With full support Email
            // overrides this pending value. Without it nothing overrides it, so "pending" is still
            // there under method.
            f.Analytics.AddAnalyticsParameter("method", "pending");
            f.Analytics.AddAnalyticsParameter("success", 1);
            f.Analytics.TrackDesignEvent("login", "method", Method.Email, true);
        });
        var call = f.First.Last;
        Assert.Equal(expectedName, call.Name);
        Assert.Equal(1, call.Parameters!["success"]);
        if (mainParameter is not null) Assert.Equal(Method.Email, call.Parameters[mainParameter]);
        else Assert.Equal("pending", call.Parameters["method"]);
    }

    [Fact]
    public void A_translating_service_gets_translated_names_and_an_untranslated_main_parameter()
    {
        // Translation is decided per service: login becomes sngLogin and the pending success
        // becomes sngAttrSuccess, while the main parameter keeps the key method. The value is not
        // appended although the flag is set, and the second service still gets plain login.
        using var f = new Fixture((first, _) => first.Translate = true);
        f.Run(() =>
        {
            f.Analytics.AddAnalyticsParameter("success", 1);
            f.Analytics.TrackDesignEvent("login", "method", "DeviceId", true);
        });
        Assert.Equal("sngLogin", f.First.Last.Name);
        Assert.Equal(new Dictionary<string, object?> { ["sngAttrSuccess"] = 1, ["method"] = "DeviceId" }, f.First.Last.Parameters);
        Assert.Equal("login", f.Second.Last.Name);
    }

    /// <summary>
    /// Halves go away from zero. 1450 must give 1500, where rounding halves to the even hundred
    /// would give 1400, and -150 must give -200, where rounding halves upwards would give -100.
    /// </summary>
    [Theory]
    [InlineData(1449L, 1400L)]
    [InlineData(1450L, 1500L)]
    [InlineData(149L, 100L)]
    [InlineData(150L, 200L)]
    [InlineData(-150L, -200L)]
    public void Timers_are_rounded_to_the_nearest_hundred(long total, long reported)
    {
        using var f = new Fixture();
        f.Run(() => f.Analytics.TrackTimerEvent("timer_SplashScreen", total, AnalyticsController.TimeUnit.Milliseconds, false));
        Assert.Equal(new Dictionary<string, object?> { ["time_ms"] = reported }, f.First.Last.Parameters);
    }

    [Fact]
    public void Start_counts_the_launch_sends_device_properties_build_keys_and_the_boot_timer()
    {
        using var f = new Fixture(start: false);
        // The stored count has to be written before the first frame, because that frame reads it
        // and adds one: 4 becomes 5, both in the controller and on the device.
        f.Run(() => PlayerPrefs.SetInt(AnalyticsController.SessionCountKey, 4));
        f.Harness.Frame();
        f.Run(() =>
        {
            Assert.Equal(5, f.Analytics.SessionCount);
            Assert.Equal(5, PlayerPrefs.GetInt(AnalyticsController.SessionCountKey));
            Assert.Equal("Untitled", BugReportUtils.MetaDataDictionary["ActiveScene"]);
            // No scene came before the first one, so the key holds the name Initialization, which
            // is also the first entry of the screen history.
            Assert.Equal("Initialization", BugReportUtils.MetaDataDictionary["PreviousActiveScene"]);
            Assert.Equal(BuildInfoHelper.GetBuildKind().ToString(), BugReportUtils.MetaDataDictionary["build_kind"]);
        });
        Assert.Contains(("Resolution", (object?)"1280x720"), f.First.Properties);
        Assert.Contains(("IsDemoVersion", (object?)false), f.First.Properties);
        // The whole list is compared, so an extra start-up event or a changed order fails here,
        // and the indexes used below rely on that order.
        Assert.Equal(["online_status", "timer_boot"], f.First.Events.Select(e => e.Name));
        Assert.Equal(InternetReachabilityStatus.NetVerified, f.First.Events[0].Parameters!["status"]);
        var boot = f.First.Events[1];
        // Just the presence of the key is checked, not the measured time.
        Assert.True(boot.Parameters!.ContainsKey("time_ms"));
        Assert.True(f.Device.Log.Contains("[AnalyticsController] Initializing App Version: 0.1.0 | Build Kind: "));
    }

    [Fact]
    public void Reachability_changes_are_reported_in_the_next_frame_except_while_verifying()
    {
        using var f = new Fixture();
        // Each status gets a frame of its own, since the report goes out in the frame after the
        // change. PendingVerification is the middle one and must leave no event, so three changes
        // give two reports.
        foreach (var status in new[] { InternetReachabilityStatus.Offline, InternetReachabilityStatus.PendingVerification, InternetReachabilityStatus.Mismatch })
        {
            f.Run(() => InternetReachabilityVerifier.Instance.SetStatus(status));
            f.Harness.Frame();
        }
        Assert.Equal([InternetReachabilityStatus.Offline, InternetReachabilityStatus.Mismatch], f.First.Events.Select(e => e.Parameters!["status"]));
        Assert.All(f.First.Events, e => Assert.Equal("online_status", e.Name));
    }

    [Fact]
    public void Unsupported_services_are_never_initialised_or_called_and_supported_ones_are_stepped_and_released()
    {
        // Support is switched off before the controller wakes, so the second service is left out
        // of ActiveServices from the beginning.
        using var f = new Fixture((_, second) => second.Supported = false);
        f.Harness.RunFrames(2);
        f.Run(() => f.Analytics.TrackDesignEvent("any"));
        Assert.Equal(1, f.First.Inits);
        // One update from the fixture's own frame and two from the frames run above.
        Assert.Equal(3, f.First.Updates);
        Assert.Equal(0, f.Second.Inits);
        Assert.Empty(f.Second.Events);
        Assert.Equal([f.First], f.Analytics.ActiveServices);
        f.Run(() => EngineObject.Destroy(f.Analytics.GameObject));
        // The release is checked after a further frame, which gives the destruction time to take
        // effect.
        f.Harness.Frame();
        Assert.Equal(1, f.First.DeInits);
    }

    [Fact]
    public void Screen_views_carry_the_previous_screen_and_closing_reports_the_one_below()
    {
        // Opening A pushes Initialization, and opening B pushes A. Closing B takes A back off the
        // stack and reports it as the current screen with B as the previous one, which leaves
        // Initialization as the sole entry.
        using var f = new Fixture();
        f.Run(() =>
        {
            f.Analytics.TrackScreenOpened("A", false, false);
            f.Analytics.TrackScreenOpened("B", false, false);
            f.Analytics.TrackScreenClosed("B");
        });
        Assert.Equal(["screen_view", "screen_view", "screen_view"], f.First.Events.Select(e => e.Name));
        Assert.Equal("Initialization", f.First.Events[0].Parameters!["previous_screen_name"]);
        Assert.Equal("A", f.First.Events[1].Parameters!["previous_screen_name"]);
        Assert.Equal("A", f.First.Events[2].Parameters!["screen_name"]);
        Assert.Equal("B", f.First.Events[2].Parameters!["previous_screen_name"]);
        Assert.Equal(["Initialization"], f.Analytics.PreviousScreens);
        Assert.Equal("A", f.Analytics.CurrentScreenName);
    }

    [Fact]
    public void A_screen_view_without_a_name_pushes_the_previous_one_and_sends_nothing_and_a_whole_stack_of_one_name_closes_silently()
    {
        using var f = new Fixture();
        f.Run(() =>
        {
            // Shows whether a screen call that sends nothing also leaves pending parameters alone:
            // the value must turn up in the event tracked at the end.
            f.Analytics.AddAnalyticsParameter("kept", 1);
            f.Analytics.TrackScreenOpened("", true, false);
            Assert.Empty(f.First.Events);
            Assert.Equal(["Initialization"], f.Analytics.PreviousScreens);
            // The stack holds nothing but the name being closed, so it is emptied without finding
            // a screen to report.
            f.Analytics.TrackScreenClosed("Initialization");
            Assert.Empty(f.Analytics.PreviousScreens);
            // Closing once more with an empty stack must neither throw nor send.
            f.Analytics.TrackScreenClosed("Initialization");
            Assert.Empty(f.First.Events);
            f.Analytics.TrackDesignEvent("next");
        });
        Assert.Equal(1, f.First.Last.Parameters!["kept"]);
    }

    [Fact]
    public void Tutorial_steps_stop_after_skipped_or_finished_and_the_step_is_kept_on_the_device()
    {
        // Negative numbers are markers and not positions: -1 is reported as tutorial_start and -2
        // as tutorial_finished, while 3 is an ordinary step with its number as a parameter. Once
        // -2 is recorded, step 4 is dropped, reaching neither the services nor the stored value.
        using var f = new Fixture();
        f.Run(() =>
        {
            f.Analytics.TrackTutorialStep(-1);
            f.Analytics.TrackTutorialStep(3);
            f.Analytics.TrackTutorialStep(-2);
            f.Analytics.TrackTutorialStep(4);
            Assert.Equal(-2, PlayerPrefs.GetInt(AnalyticsController.TutorialStepKey));
        });
        Assert.Equal([-1, 3, -2], f.First.TutorialSteps);
        Assert.Equal(["tutorial_start", "tutorial_step", "tutorial_finished"], f.First.Events.Select(e => e.Name));
        Assert.Equal(3, f.First.Events[1].Parameters!["Step"]);
    }

    [Fact]
    public void A_click_reports_the_object_path_scene_and_kind()
    {
        using var f = new Fixture();
        f.Run(() =>
        {
            var panel = new GameObject("Panel");
            var button = new GameObject("Play");
            // The parent is set before the click, because the reported name is the path from the
            // root down, Panel/Play.
            button.Transform.SetParent(panel.Transform);
            // The component passed in is the Transform, which is where the class_type in the
            // expected parameters comes from.
            f.Analytics.TrackClick(ClickableObjectKind.Button, button.Transform);
        });
        Assert.Equal("click", f.First.Last.Name);
        Assert.Equal(new Dictionary<string, object?>
        {
            ["class_type"] = "Transform",
            ["object_name"] = "Panel/Play",
            ["scene"] = "Untitled",
            ["type"] = ClickableObjectKind.Button,
        }, f.First.Last.Parameters);
    }

    [Fact]
    public void Consent_is_kept_on_the_device_and_announced()
    {
        using var f = new Fixture();
        var announced = new List<bool>();
        f.Run(() =>
        {
            // The event carries the anonymise flag, the opposite of collection being enabled:
            // disabling announces true and enabling announces false. Collection is on as long as
            // nothing has been stored.
            f.Analytics.EvtAnonymizeUserDataChanged += announced.Add;
            Assert.True(f.Analytics.IsDataCollectionEnabled());
            f.Analytics.DisableDataCollection();
            Assert.True(f.Analytics.IsDataCollectionAnonymized());
            f.Analytics.EnableDataCollection();
        });
        Assert.Equal([true, false], announced);
    }

    [Fact]
    public void Scene_changes_and_low_memory_become_crash_keys()
    {
        using var f = new Fixture();
        // The load is under the test's control, so it can be moved across the threshold and back.
        var memory = new FixedMemoryPressure { MemoryLoadBytes = 95 };
        f.Device.Runtime.MemoryPressure = memory;
        f.Run(() =>
        {
            // A scene has to be registered before it can be loaded by name. Loading it moves the
            // keys on from Untitled to Menu.
            f.Device.Runtime.Scenes.RegisterEmpty("Menu");
            f.Device.Runtime.Scenes.LoadScene("Menu");
        });
        // The engine raises low memory when the load reaches its threshold: nothing here calls the handler.
        f.Harness.AdvanceSeconds(DeviceRuntime.MemoryCheckIntervalSeconds + 0.1);
        f.Run(() =>
        {
            Assert.Equal("Menu", BugReportUtils.MetaDataDictionary["ActiveScene"]);
            Assert.Equal("Untitled", BugReportUtils.MetaDataDictionary["PreviousActiveScene"]);
            Assert.Equal("Menu", BugReportUtils.MetaDataDictionary["LastLoadedScene"]);
            Assert.Equal("Untitled", BugReportUtils.MetaDataDictionary["LastUnloadedScene"]);
            Assert.Equal("1", BugReportUtils.MetaDataDictionary["memory_warning_count"]);
        });
        Assert.Equal("memory_warning", f.First.Last.Name);

        // Still low: no second warning until the load went down and up again.
        f.Harness.AdvanceSeconds(3);
        // Each advance must outlast a memory check, so that the low reading is seen before the
        // load rises again. A fall and rise between two checks would go unnoticed and the count
        // would stay at 1.
        memory.MemoryLoadBytes = 10;
        f.Harness.AdvanceSeconds(1.1);
        memory.MemoryLoadBytes = 95;
        f.Harness.AdvanceSeconds(1.1);
        Assert.Equal(2, f.First.Events.Count(e => e.Name == "memory_warning"));
        f.Run(() => Assert.Equal("2", BugReportUtils.MetaDataDictionary["memory_warning_count"]));
    }

    [Fact]
    public void The_device_properties_name_the_renderer_and_the_install_mode()
    {
        using var f = new Fixture(start: false);
        // The device properties are sent in the first frame, so the facts and the renderer have to
        // be set before it.
        f.Device.Runtime.Facts.InstallMode = ApplicationInstallMode.Store;
        f.Device.Runtime.Renderer = new TimedRenderer();
        f.Harness.Frame();
        Assert.Contains(("GraphicsDeviceName", (object?)"Test GPU 9000"), f.First.Properties);
        // The install mode is reported as a plain integer, 1 for Store, and comparing it with a
        // boxed enum value would fail.
        Assert.Contains(("AppInstallMode", (object?)1), f.First.Properties);

        using var headless = new Fixture(start: false);
        // Running in the editor is reported as mode 5, and without a renderer of its own the
        // device gives the name Null Renderer.
        headless.Device.Runtime.Facts.IsEditor = true;
        headless.Harness.Frame();
        Assert.Contains(("GraphicsDeviceName", (object?)"Null Renderer"), headless.First.Properties);
        Assert.Contains(("AppInstallMode", (object?)5), headless.First.Properties);
    }

    [Fact]
    public void Memory_usage_is_logged_in_whole_megabytes_only_while_the_profiler_is_on()
    {
        using var f = new Fixture();
        // The profiler is off at first, so this call must log nothing. The same call after
        // switching it on gives the five lines counted below.
        f.Run(AnalyticsController.LogMemoryUsage);
        Assert.DoesNotContain(f.Device.Log.Entries, e => e.Message.StartsWith("[AnalyticsController.LogMemoryUsage]", StringComparison.Ordinal));
        f.Run(() =>
        {
            Profiler.Enabled = true;
            AnalyticsController.LogMemoryUsage();
        });
        var lines = f.Device.Log.Entries.Where(e => e.Message.StartsWith("[AnalyticsController.LogMemoryUsage]", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, lines.Count);
        // The pattern is anchored at the end of the line and allows digits alone before MB, so a
        // decimal fraction would not match.
        Assert.All(lines, l => Assert.Matches(@": \d+ MB$", l.Message));
    }

    [Fact]
    public void A_behaviour_reports_through_the_controller_with_its_context_only_while_its_switch_is_on()
    {
        using var f = new Fixture();
        f.Run(() =>
        {
            var widget = new GameObject("w").AddComponent<ContextBehaviour>();
            widget.TriggerAnalyticsEvent("open_discord_host");
            // With the switch off the call ends without an event, which is why a single one is
            // expected although two were triggered.
            widget.triggerAnalyticsEvents = false;
            widget.TriggerAnalyticsEvent("silenced");
        });
        var call = Assert.Single(f.First.Events);
        Assert.Equal("open_discord_host", call.Name);
        Assert.Equal("w", call.Parameters!["context"]);
    }

    /// <summary>
    /// Adds the object's name as a pending parameter. TriggerAnalyticsEvent runs this override
    /// before it sends, so the parameter goes out with that same event.
    /// </summary>
    private sealed class ContextBehaviour : ZelkBehaviour
    {
        protected override void SetupAnalyticsParametersContext() =>
            AnalyticsController.Instance!.AddAnalyticsParameter("context", GameObject.Name);
    }
}
