/*
 * Exercises runtime components on simulated devices: UI selection, device ids, frame-rate
 * monitoring, pinch input, haptics, named events, screen size, platform-dependent objects and
 * translated text. Tests that need a device build a seeded DeviceHarness, add a device to it, and
 * create components inside the device's Run. They then change input or selection and call
 * harness.Frame(), since selection events, pinches and frame rates are produced as frames pass.
 * The rounding test and the plain frame monitor test call their code directly, with no harness.
 * Controller and Menu are the shared builders.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Framework.Runtime;
using Lounge.Platform.Haptics;
using Lounge.TestSupport;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Framework;

public sealed class RuntimeServicesTests
{
    /// <summary>
    /// The calls to this helper happen inside a device's Run, directly or through Menu, so the new
    /// object is made on that device.
    /// </summary>
    private static T Controller<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Three buttons in a row on a canvas, with an event system and its controller.</summary>
    private static (EventSystem Events, EventSystemController Controller, Button[] Buttons) Menu()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var buttons = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            var rt = new GameObject($"b{i}").AddComponent<RectTransform>();
            rt.SetParent(canvas.RectTransform);
            rt.Pivot = Vector2.Zero;
            // The buttons start at x = 100, 300 and 500 and are 150 wide, which leaves gaps of 50.
            // They share one y, so a move to the right has a plain next neighbour.
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(100 + i * 200, 100), new Vector2(150, 80));
            rt.GameObject.AddComponent<Image>();
            buttons[i] = rt.GameObject.AddComponent<Button>();
        }
        var events = Controller<EventSystem>();
        var controller = Controller<EventSystemController>();
        // The controller is tied by hand to the event system made just above, so tests can change
        // the selection through events and watch the controller follow.
        controller._eventSystem = events;
        return (events, controller, buttons);
    }

    [Fact]
    public void Selection_changes_are_told_and_the_last_valid_selection_survives_a_cleared_one()
    {
        using var harness = new DeviceHarness(seed: 1200);
        var d = harness.AddDevice("d");
        var (events, controller, buttons) = d.Run(Menu);
        var told = new List<string>();
        // A cleared selection reaches the handler as null, which is noted as "none" so that it
        // still counts as an entry.
        controller.OnSelectionChanged += go => told.Add(go?.Name ?? "none");
        harness.Frame();

        d.Run(() => events.SetSelectedGameObject(buttons[1].GameObject));
        harness.Frame();
        d.Run(() => events.SetSelectedGameObject(null));
        harness.Frame();
        // This second frame after the clearing brings no new change. The list must still hold two
        // entries, which shows that an unchanged selection is not told again.
        harness.Frame();

        Assert.Equal(["b1", "none"], told);
        Assert.Same(buttons[1].GameObject, controller.LastValidSelectedObject);
        Assert.Null(controller.LastSelectedObject);

        // Nothing is selected at this point, so the controller falls back on the last valid
        // selection, b1, and not on the first button.
        d.Run(controller.TryReEnableSelection);
        Assert.Same(buttons[1].GameObject, events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Without_a_past_selection_the_first_selectable_is_selected_and_nothing_without_selectables()
    {
        using var harness = new DeviceHarness(seed: 1201);
        var d = harness.AddDevice("d");
        var (events, controller, buttons) = d.Run(Menu);
        harness.Frame();
        // No button has been selected yet, so there is no earlier selection to restore and the
        // choice falls on the first selectable, b0.
        d.Run(controller.TryReEnableSelection);
        Assert.Same(buttons[0].GameObject, events.CurrentSelectedGameObject);

        d.Run(() =>
        {
            events.SetSelectedGameObject(null);
            // The buttons stay in existence but are inactive, and inactive ones are not candidates
            // for selection.
            foreach (var b in buttons) b.GameObject.SetActive(false);
            controller.TryReEnableSelection();
        });
        Assert.Null(d.Run(() => events.CurrentSelectedGameObject));
    }

    [Fact]
    public void Navigation_moves_go_to_the_last_selected_object_and_selection_can_wait_for_the_end_of_the_frame()
    {
        using var harness = new DeviceHarness(seed: 1202);
        var d = harness.AddDevice("d");
        var (events, controller, buttons) = d.Run(Menu);
        harness.Frame();
        d.Run(() => controller.SetSelectedObjectOnFrameEnd(buttons[0].GameObject));
        // The request is held back: read straight after the call, in the same frame, the selection
        // is still empty. It shows up after the next harness.Frame().
        Assert.Null(d.Run(() => events.CurrentSelectedGameObject));
        harness.Frame();
        Assert.Same(buttons[0].GameObject, d.Run(() => events.CurrentSelectedGameObject));
        // The selection was made late in the previous frame. One more frame runs before the move,
        // because moves start from the object the controller has noted as last selected.
        harness.Frame();

        d.Run(() => controller.ExecuteNavigationMovement(MoveDirection.Right));
        Assert.Same(buttons[1].GameObject, d.Run(() => events.CurrentSelectedGameObject));
        harness.Frame();
        d.Run(() =>
        {
            controller.ExecuteNavigationMovement(MoveDirection.Right);
            // A move of None must leave the selection alone: Right goes from b1 to b2, and b2 is
            // still selected afterwards.
            controller.ExecuteNavigationMovement(MoveDirection.None);
        });
        Assert.Same(buttons[2].GameObject, d.Run(() => events.CurrentSelectedGameObject));
    }

    [Fact]
    public void The_device_id_is_the_first_provider_answer_else_the_system_id()
    {
        using var harness = new DeviceHarness(seed: 1203);
        var d = harness.AddDevice("d", new DeviceFacts { UniqueId = "system-id", Platform = RuntimePlatform.Linux });
        d.Run(() =>
        {
            var ids = Controller<DeviceIdController>();
            // With no providers set, the answer is the UniqueId from the device's facts.
            Assert.Equal("system-id", ids.DeviceId);
            // The order of the list decides. The null entry is passed over, the keychain provider
            // gives no answer on Linux, and so the third entry's "fixed" is used.
            ids.customProviders = [null, DataAsset.Create<IOSKeyChainDeviceIdProvider>(), new FixedProvider("fixed")];
            Assert.Equal("fixed", ids.DeviceId);
        });
    }

    /// <summary>
    /// Ignores the system id and answers with the given one. Returning true ends the search, so
    /// anything listed after it would not be asked.
    /// </summary>
    private sealed class FixedProvider(string id) : DeviceIdCustomProvider
    {
        public override bool TryGetDeviceId(string originalDeviceId, out string deviceId)
        {
            deviceId = id;
            return true;
        }
    }

    [Fact]
    public void The_keychain_keeps_the_first_id_across_runs_on_iphone()
    {
        using var harness = new DeviceHarness(seed: 1204);
        // The three devices share this data folder, so each stands for a later run of the app on
        // one phone, while their differing system ids show which value was really stored.
        var folder = Path.Combine(harness.RootFolder, "phone");
        var first = harness.AddDevice("first", new DeviceFacts { UniqueId = "id-1", Platform = RuntimePlatform.IPhone, PersistentDataPath = folder });
        // Nothing is stored yet, so the provider answers false. It still stores the id it was
        // given, which is how the second device can get "id-1" although its own system id is
        // "id-2".
        var answered = first.Run(() => DataAsset.Create<IOSKeyChainDeviceIdProvider>().TryGetDeviceId("id-1", out _));
        Assert.False(answered);

        var second = harness.AddDevice("second", new DeviceFacts { UniqueId = "id-2", Platform = RuntimePlatform.IPhone, PersistentDataPath = folder });
        second.Run(() =>
        {
            var provider = DataAsset.Create<IOSKeyChainDeviceIdProvider>();
            var ids = Controller<DeviceIdController>();
            ids.customProviders = [provider];
            Assert.Equal("id-1", ids.DeviceId);
            provider.DeleteCachedDeviceID();
            // The stored value has just been deleted and the system id is "id-2", so this "id-1"
            // can only come from an answer kept in memory during the run.
            Assert.Equal("id-1", ids.DeviceId);
        });
        Assert.True(second.Log.Contains("[IOSKeyChainDeviceIdProvider] Deleted cached User UUID.", LogLevel.Info));
        var third = harness.AddDevice("third", new DeviceFacts { UniqueId = "id-3", Platform = RuntimePlatform.IPhone, PersistentDataPath = folder });
        // False again, as on the very first run: the deletion reached the shared folder and did
        // not just clear the second device's memory.
        Assert.False(third.Run(() => DataAsset.Create<IOSKeyChainDeviceIdProvider>().TryGetDeviceId("id-3", out _)));
    }

    /// <summary>
    /// 30.5 and 31.5 are both ties. Rounding ties away from zero would give 31 and 32, so the first
    /// row is the one that tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(30.5, 30)]
    [InlineData(31.5, 32)]
    [InlineData(59.4, 59)]
    public void Frame_rates_round_to_the_nearest_whole_number_halves_to_even(double rate, int expected) =>
        Assert.Equal(expected, FrameRateMonitorController.RoundRate(rate));

    [Fact]
    public void The_smoothed_rate_starts_at_ten_times_the_real_one_and_a_frame_of_no_time_is_skipped()
    {
        using var harness = new DeviceHarness(seed: 1205, frameSeconds: 0.02f);
        var d = harness.AddDevice("d");
        var monitor = d.Run(Controller<FrameRateMonitorController>);
        var updates = 0;
        monitor.EvtFpsTimingsUpdated += _ => updates++;
        harness.Frame();
        // One frame of 0.02 seconds gives 1 / 0.02 = 50, and the smoothed value starts at 10 × 50
        // = 500 before it settles.
        Assert.Equal(50, monitor.FrameRate);
        Assert.Equal(500, monitor.SmoothedFrameRate);

        // A frame of zero length has no rate, as it would mean dividing by zero. Both values keep
        // their last result and the event is not raised, so the count stays at 1.
        harness.FrameSeconds = 0f;
        harness.Frame();
        Assert.Equal((50, 500, 1), (monitor.FrameRate, monitor.SmoothedFrameRate, updates));

        harness.FrameSeconds = 0.02f;
        // Starting 450 above the real rate, the smoothed value must come within 0.5 of it to round
        // to 50. A hundred steady frames are enough for that.
        harness.RunFrames(100);
        Assert.Equal(50, monitor.SmoothedFrameRate);
        d.AssertNoErrors();
    }

    [Fact]
    public void The_plain_frame_monitor_works_the_same_in_doubles()
    {
        // This monitor is a plain object, so no device is needed and the test passes the frame
        // times to Update itself.
        var monitor = new FrameMonitor();
        var told = new List<double>();
        monitor.EvtFpsUpdated += told.Add;
        monitor.Update(0.02f);
        monitor.Update(0f);
        Assert.Equal(50, monitor.FrameRate);
        Assert.Single(told);
        // The event carries the smoothed rate, 500, and not the 50 of FrameRate. It is compared to
        // three decimals because 0.02f is not exactly 0.02.
        Assert.Equal(500, told[0], 3);
    }

    /// <summary>
    /// A null expectation means that no event is raised. Two resting fingers do raise one, with the
    /// value 0, so listeners must expect zeros.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(1, null)]
    [InlineData(3, null)]
    public void A_pinch_is_raised_only_with_exactly_two_touches(int touches, float? expected)
    {
        using var harness = new DeviceHarness(seed: 1206);
        var d = harness.AddDevice("d");
        var input = d.Runtime.Input;
        var pinch = d.Run(Controller<InputController>);
        var told = new List<float>();
        pinch.OnPinch.AddListener(told.Add);
        // The touches all go down before the first frame and have no earlier position to have
        // moved from, so the value for two of them is 0.
        for (var i = 1; i <= touches; i++) input.SetPointer(i, new Vector2(100 * i, 100), down: true);
        harness.Frame();
        if (expected is { } still) Assert.Equal([still], told);
        else Assert.Empty(told);
    }

    [Fact]
    public void Fingers_moving_together_give_a_positive_pinch()
    {
        using var harness = new DeviceHarness(seed: 1207);
        var d = harness.AddDevice("d");
        var input = d.Runtime.Input;
        var pinch = d.Run(Controller<InputController>);
        // The mouse pointer is held down as well. If it counted as a touch there would be three,
        // and no pinch would be raised.
        input.SetPointer(InputState.MousePointerId, new Vector2(5, 5), down: true);
        input.SetPointer(1, new Vector2(100, 100), down: true);
        input.SetPointer(2, new Vector2(300, 100), down: true);
        // This frame sets the starting distance. The listener is added after it, so the 0 of the
        // first frame is not recorded.
        harness.Frame();
        var told = new List<float>();
        pinch.OnPinch.AddListener(told.Add);

        input.SetPointer(1, new Vector2(120, 100), down: true);
        input.SetPointer(2, new Vector2(280, 100), down: true);
        harness.Frame();

        // The distance shrinks from 300 - 100 = 200 to 280 - 120 = 160. The value is the old
        // distance minus the new one, 40, so fingers moving apart would give a negative number.
        Assert.Equal([40f], told);
    }

    /// <summary>
    /// The value 99 is not a defined member and falls back to the plain vibration, while None plays
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData(HapticFeedbackType.SelectionChange, "Selection")]
    [InlineData(HapticFeedbackType.ImpactHeavy, "HeavyImpact")]
    [InlineData(HapticFeedbackType.ImpactSoft, "SoftImpact")]
    [InlineData(HapticFeedbackType.DefaultVibration, "Vibrate")]
    [InlineData((HapticFeedbackType)99, "Vibrate")]
    [InlineData(HapticFeedbackType.None, null)]
    public void Feedback_plays_the_preset_of_its_type(HapticFeedbackType type, string? played)
    {
        using var harness = new DeviceHarness(seed: 1208);
        var d = harness.AddPhone();
        d.Run(() =>
        {
            var haptics = Controller<PresetHapticFeedbackController>();
            // The trigger goes through the base controller's Instance, which shows that the preset
            // controller made above registers under its base type.
            HapticFeedbacksController.Instance!.TriggerFeedback(type);
            Assert.Equal(played is null ? [] : [played], HapticsDevice.Current.Played);
            haptics.SetHapticsEnabled(false);
            haptics.TriggerFeedback(HapticFeedbackType.Success);
            // Success was asked for while haptics were disabled, so the count stays where the
            // first trigger left it: 1, or 0 for None.
            Assert.Equal(played is null ? 0 : 1, HapticsDevice.Current.PlayCount);
        });
        harness.Frame();
        Assert.True(d.Log.Contains("[PresetHapticFeedbackController] Haptics supported: True; Advanced requirements: False; Amplitude modulation: False; Frequency modulation: False", LogLevel.Info));
        Assert.True(d.Log.Contains("[PresetHapticFeedbackController.SetHapticsEnabled] Haptics enabled: False", LogLevel.Info));
    }

    [Fact]
    public void Named_events_reach_their_listeners_until_they_stop_listening()
    {
        using var harness = new DeviceHarness(seed: 1209);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            Controller<EventManager>();
            var calls = new List<string>();
            Action a = () => calls.Add("a");
            Action b = () => calls.Add("b");
            EventManager.StartListening("go", a);
            EventManager.StartListening("go", b);
            // This calls a and then b, in the order they were added. After a stops listening, the
            // later trigger reaches b alone, which gives a, b, b. Unknown names are accepted
            // without error, both for triggering and for stopping.
            EventManager.TriggerEvent("go");
            EventManager.TriggerEvent("unknown");
            EventManager.StopListening("go", a);
            EventManager.StopListening("unknown", a);
            EventManager.TriggerEvent("go");
            Assert.Equal(["a", "b", "b"], calls);
        });
    }

    /// <summary>
    /// The diagonal in pixels is divided by the density: √(1920² + 1080²) ≈ 2202.9, and 2202.9 /
    /// 160 ≈ 13.768. For the second row, 1509.4 / 240 ≈ 6.289.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 160f, 13.768)]
    [InlineData(1280, 800, 240f, 6.289)]
    public void The_screen_diagonal_comes_from_pixels_and_density(int width, int height, float dpi, double inches)
    {
        using var harness = new DeviceHarness(seed: 1210);
        var d = harness.AddDevice("d", configure: b => b.Screen(width, height, dpi));
        Assert.Equal(inches, d.Run(DeviceInfoHelper.GetDeviceDiagonalSizeInches), 3);
        Assert.True(d.Log.Contains("Getting device inches: "));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, true)]
    [InlineData(RuntimePlatform.Linux, false)]
    public void Platform_objects_are_shown_only_on_their_platform(RuntimePlatform platform, bool shown)
    {
        using var harness = new DeviceHarness(seed: 1211);
        var d = harness.AddDevice("d", new DeviceFacts { Platform = platform });
        d.Run(() =>
        {
            var target = new GameObject("ios only");
            // The target starts in the opposite of the expected state, so the final check can pass
            // only if the component switched it.
            target.SetActive(!shown);
            var holder = new GameObject("holder");
            // The holder is inactive while the list is assigned, because the component acts when
            // its object becomes active and would otherwise run before it had its targets. The
            // null entry checks that an empty slot does no harm.
            holder.SetActive(false);
            holder.AddComponent<PlatformSpecificObjects>().targetObjects = [target, null];
            holder.SetActive(true);
            Assert.Equal(shown, target.ActiveSelf);
        });
    }

    /// <summary>
    /// Gives one fixed answer with an accented letter, so the style tests also cover the casing of
    /// á.
    /// </summary>
    private sealed class GreetingText : ATextTranslator
    {
        public override string GetTranslatedText() => "Olá Mundo";
    }

    [Theory]
    [InlineData(TextStyles.Normal, "Olá Mundo")]
    [InlineData(TextStyles.Uppercase, "OLÁ MUNDO")]
    [InlineData(TextStyles.Lowercase, "olá mundo")]
    public void A_translated_text_fills_the_text_on_its_object_in_its_style(TextStyles style, string shown)
    {
        using var harness = new DeviceHarness(seed: 1212);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var go = new GameObject("label");
            // The object is kept inactive until the style is set, because the translator fills the
            // text as it becomes active. The Text component is on the object by then, so it can be
            // found.
            go.SetActive(false);
            var text = go.AddComponent<Text>();
            go.AddComponent<GreetingText>().TextStyle = style;
            go.SetActive(true);
            Assert.Equal(shown, text.Content);
            // This object is active and has no Text component, so the error is logged while the
            // component is being added. No frame is run before the log is checked.
            var bare = new GameObject("bare").AddComponent<GreetingText>();
            _ = bare;
        });
        Assert.True(d.Log.Contains("[GreetingText] No text component is set on \"bare\" and none is on its object.", LogLevel.Error));
    }
}
