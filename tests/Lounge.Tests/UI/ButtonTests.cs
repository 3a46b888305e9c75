/*
 * Checks ZelkButton and ZelkToggle through a full UI rig, from the pointer press to analytics,
 * haptics, events and sound. Fixture builds the rig with recording services and hands out controls
 * whose listeners write to a shared Order list, so a test can compare the sequence of events.
 * HeldAnimation stands between press and action: it stores the control and leaves it in transition
 * until the test calls TriggerClickAction. Tests without it see the whole press finish within the
 * click.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Services.Analytics;
using Lounge.Tests.Services;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
namespace Lounge.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Keeps the pulses in call order. With Throw set it fails before recording, which lets a test
    /// break a press in the middle.
    /// </summary>
    public sealed class RecordingHaptics : HapticFeedbacksController
    {
        public readonly List<HapticFeedbackType> Pulses = [];
        public bool Throw;

        public override void TriggerFeedback(HapticFeedbackType type)
        {
            if (Throw) throw new InvalidOperationException("motor stuck");
            Pulses.Add(type);
        }

        public override void SetHapticsEnabled(bool enabled) { }
    }

    /// <summary>A click animation that the test finishes by hand.</summary>
    public sealed class HeldAnimation : Behaviour, ZelkButton.IAnimatable, ZelkToggle.IAnimatable
    {
        /// <summary>
        /// Set by the click or toggle callback and never cleared here. The test calls
        /// TriggerClickAction on it to end the animation.
        /// </summary>
        public ZelkButton? PendingButton;
        public ZelkToggle? PendingToggle;
        /// <summary>
        /// Counts presses that got as far as the animation, so a click ignored by the button leaves
        /// it unchanged.
        /// </summary>
        public int Clicks;

        public void OnDown(ZelkButton button) { }
        public void OnUp(ZelkButton button) { }
        public void OnOver(ZelkButton button) { }
        public void OnOut(ZelkButton button) { }

        public void OnClick(ZelkButton button)
        {
            Clicks++;
            PendingButton = button;
        }

        public void OnToggle(ZelkToggle toggle) => PendingToggle = toggle;
    }

    /// <summary>
    /// Owns the rig and must be disposed with the test. Order is shared by all controls made from
    /// one fixture.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UiFrameworkRig Rig;
        public readonly RecordingHaptics Haptics;
        public readonly RecordingAnalyticsService Analytics;
        public readonly List<string> Order = [];

        public Fixture()
        {
            RecordingHaptics? haptics = null;
            RecordingAnalyticsService? service = null;
            // The services have to exist before the UI is built, so they are created in the
            // callback and carried out through captured locals. This relies on the rig running the
            // callback before its constructor returns; otherwise both fields would be null.
            Rig = new UiFrameworkRig(beforeBuild: () =>
            {
                haptics = new GameObject("haptics").AddComponent<RecordingHaptics>();
                service = UiFrameworkRig.AddAnalytics();
            });
            Haptics = haptics!;
            Analytics = service!;
        }

        public ZelkButton Button(string name = "Play")
        {
            var rt = UiNodes.Centered(name, Rig.Controller.MainCanvas!.Transform, new Vector2(300, 100));
            rt.GameObject.AddComponent<Image>();
            var button = rt.GameObject.AddComponent<ZelkButton>();
            button._trackAnalyticsEvents = true;
            button._audioSource = rt.GameObject.AddComponent<AudioSource>();
            // 441 samples at 44100 Hz last 10 ms, and no frame is stepped here, so a started sound
            // can be checked right after the click.
            button._clickSound = AudioClip.Create("click", new float[441], 44100);
            button.OnClickImmediate.AddListener(() => Order.Add("immediate"));
            button.OnClick.AddListener(() => Order.Add("action"));
            return button;
        }

        public ZelkToggle Toggle()
        {
            var rt = UiNodes.Centered("Sound", Rig.Controller.MainCanvas!.Transform, new Vector2(100, 100));
            rt.GameObject.AddComponent<Image>();
            var toggle = rt.GameObject.AddComponent<ZelkToggle>();
            toggle._trackAnalyticsEvents = true;
            toggle._audioSource = rt.GameObject.AddComponent<AudioSource>();
            toggle._toggleSound = AudioClip.Create("tick", new float[441], 44100);
            // The new value is part of the entry, for instance "immediate True" when switched on.
            toggle.OnToggleImmediate.AddListener(v => Order.Add("immediate " + v));
            return toggle;
        }

        /// <summary>
        /// Clicks at the centre of the control's rectangle through the rig's input instead of
        /// calling the handler, so the control must be laid out under the canvas. A control without
        /// a RectTransform throws.
        /// </summary>
        public void Click(Component control) => Rig.Click(UiFrameworkRig.CenterOf(control.Transform as RectTransform ?? throw new InvalidOperationException()));

        /// <summary>
        /// The type parameter of each click event in the order reported. An event lacking it would
        /// throw and fail the test.
        /// </summary>
        public string[] Clicks => Analytics.Events.Where(e => e.Name == AnalyticsEvents.Click).Select(e => e.Parameters![AnalyticsParameters.Type]!.ToString()!).ToArray();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_click_reports_pulses_raises_the_immediate_event_then_the_action_and_plays_the_sound()
    {
        using var f = new Fixture();
        var button = f.Button();
        f.Click(button);

        Assert.Equal(["immediate", "action"], f.Order);
        Assert.Equal(["Button"], f.Clicks);
        Assert.Equal([HapticFeedbackType.ImpactLight], f.Haptics.Pulses);
        Assert.Same(button._clickSound, button._audioSource!.Clip);
        Assert.True(button._audioSource.IsPlaying);
        // With no animation component on the button, the transition is already over when the click
        // returns.
        Assert.False(button.IsTransitioning);
        f.Rig.Device.AssertNoErrors();
    }

    [Theory]
    [InlineData(PointerButton.Right)]
    [InlineData(PointerButton.Middle)]
    public void Other_pointer_buttons_do_nothing(PointerButton pointerButton)
    {
        using var f = new Fixture();
        var button = f.Button();
        // Calls the handler directly, to hand it a button other than the left one.
        button.OnPointerClick(new PointerEventData(f.Rig.Events) { Button = pointerButton });
        Assert.Empty(f.Order);
        Assert.Empty(f.Haptics.Pulses);
        // The event data is stored even for a press that is then ignored.
        Assert.NotNull(button.LastEventData);
    }

    [Fact]
    public void Clicks_during_the_click_animation_are_ignored_and_the_action_waits_for_it()
    {
        using var f = new Fixture();
        var button = f.Button();
        var animation = button.GameObject.AddComponent<HeldAnimation>();
        f.Click(button);
        // Arrives while the animation still holds the first press, so it raises no second
        // "immediate" and does not reach the animation.
        f.Click(button);
        Assert.Equal(["immediate"], f.Order);
        Assert.Equal(1, animation.Clicks);
        Assert.True(button.IsTransitioning);

        animation.PendingButton!.TriggerClickAction();
        Assert.Equal(["immediate", "action"], f.Order);
        // The callback has released the button, so this third click is accepted and the count goes
        // from 1 to 2.
        f.Click(button);
        Assert.Equal(2, animation.Clicks);
    }

    [Fact]
    public void A_button_made_non_interactable_during_its_animation_clears_the_press_but_runs_no_action()
    {
        using var f = new Fixture();
        var button = f.Button();
        var animation = button.GameObject.AddComponent<HeldAnimation>();
        f.Click(button);
        button.Interactable = false;
        // Interactable is checked again when the animation ends: the transition is cleared, but
        // the action is dropped.
        animation.PendingButton!.TriggerClickAction();
        Assert.False(button.IsTransitioning);
        Assert.Equal(["immediate"], f.Order);
    }

    [Fact]
    public void An_error_inside_a_press_is_logged_and_the_button_ignores_clicks_until_enabled_again()
    {
        using var f = new Fixture();
        var button = f.Button();
        f.Haptics.Throw = true;
        f.Click(button);
        f.Haptics.Throw = false;
        // The haptics work again, yet the click is still ignored, because the exception left the
        // press unfinished.
        f.Click(button);
        // Not even "immediate" was raised, so the pulse comes before that event in a press.
        Assert.Empty(f.Order);
        var errors = f.Rig.Log.At(LogLevel.Error).Select(e => e.Message).ToArray();
        // A failed press writes two errors: first the control's path in the hierarchy, then the
        // exception itself.
        Assert.Equal("[ZelkButton.OnPointerClick] Error on button: ScreenController/MainCanvas/Play", errors[0]);
        Assert.StartsWith("[ZelkButton.OnPointerClick] System.InvalidOperationException: motor stuck", errors[1]);

        // Going through disabled and back to enabled resets the stuck press.
        button.Enabled = false;
        button.Enabled = true;
        f.Click(button);
        Assert.Equal(["immediate", "action"], f.Order);
    }

    [Fact]
    public void Submitting_keeps_the_plain_click_without_report_or_pulse()
    {
        using var f = new Fixture();
        var button = f.Button();
        f.Rig.Events.SetSelectedGameObject(button.GameObject);
        f.Rig.Events.SendSubmit();
        // A submit goes straight to OnClick: the immediate event is skipped along with the
        // analytics report.
        Assert.Equal(["action"], f.Order);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void Switching_a_toggle_on_reports_pulses_and_sounds_while_switching_off_only_raises_the_event()
    {
        using var f = new Fixture();
        var toggle = f.Toggle();
        f.Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(toggle._audioSource!.IsPlaying);
        // Stopped by hand, so that a sound started by the second click would show up in the last
        // assertion.
        toggle._audioSource.Stop();
        f.Click(toggle);
        Assert.False(toggle.IsOn);

        Assert.Equal(["immediate True", "immediate False"], f.Order);
        // Two clicks but one report and one pulse, both from switching on.
        Assert.Equal(["Toggle"], f.Clicks);
        Assert.Equal([HapticFeedbackType.ImpactLight], f.Haptics.Pulses);
        Assert.False(toggle._audioSource.IsPlaying);
    }

    [Fact]
    public void A_toggle_animation_holds_further_changes_until_it_calls_back()
    {
        using var f = new Fixture();
        var toggle = f.Toggle();
        var animation = toggle.GameObject.AddComponent<HeldAnimation>();
        f.Click(toggle);
        Assert.True(toggle.IsTransitioning);
        f.Click(toggle);
        // The second click came during the transition and was dropped; otherwise "immediate False"
        // would follow.
        Assert.Equal(["immediate True"], f.Order);
        // The callback carries the value to settle on, so passing true ends the transition with
        // the toggle on.
        animation.PendingToggle!.TriggerClickAction(true);
        Assert.True(toggle.IsOn);
        Assert.False(toggle.IsTransitioning);
    }
}
