/*
 * Exercises the loading overlays, which show while at least one named loading context is active
 * and can outlast the last one. InitLoading adds a context and StopLoading removes it; the widget
 * then goes idle after its minimum time, its fade or a playing timeline allows it, and fades out.
 * The tests drive time through the rig's harness and read the widget's state, its canvas group and
 * the log. Others look at how the screen controller finds an overlay by kind and what it does when
 * there is none.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.UI.Controls;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Kind = Lounge.UI.Overlays.LoadingFeedbackWidget.LoadingFeedbackKind;

namespace Lounge.Tests.UI;

public sealed class LoadingFeedbackWidgetTests
{
    /// <summary>
    /// A timeline whose end the test decides: Play sets IsPlaying, and it stays set until the test
    /// clears it, however much time passes beyond Duration.
    /// </summary>
    private sealed class FakeTimeline(float duration) : IUiTimeline
    {
        public float Duration { get; } = duration;
        public bool IsPlaying { get; set; }
        public int Plays;

        public void Play()
        {
            Plays++;
            IsPlaying = true;
        }
    }

    private static float AlphaOf(LoadingFeedbackWidget widget) => widget._canvasGroup!.Alpha;

    [Fact]
    public void The_scene_holds_one_overlay_of_each_kind_the_system_asks_for()
    {
        using var rig = new UiFrameworkRig();
        foreach (var kind in new[] { Kind.Long, Kind.Short, Kind.Transparent })
            Assert.Equal(kind, rig.Controller.GetLoadingFeedback(kind)!.LoadingKind);
        Assert.Same(rig.Controller.GetLoadingFeedback(Kind.Long), rig.Controller.LoadingLongFeedbackWidget);
        Assert.Same(rig.Controller.GetLoadingFeedback(Kind.Short), rig.Controller.LoadingShortFeedbackWidget);
        Assert.Same(rig.Controller.GetLoadingFeedback(Kind.Transparent), rig.Controller.LoadingTransparentFeedbackWidget);
        rig.Device.AssertNoErrors();
        // A lookup that falls back to another overlay logs a warning, so an empty list confirms
        // that all the lookups above found their own kind.
        Assert.Empty(rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void An_overlay_with_two_contexts_stays_up_until_both_stopped_and_for_its_minimum_time()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var states = new List<bool>();
        widget.EvtLoadingStateChanged += states.Add;
        var start = Time.UnscaledTime;
        widget.InitLoading("LOGIN_EOS", "Loading...");
        widget.InitLoading("CREATE_LOBBY");
        Assert.True(widget.IsLoading);
        Assert.True(widget._canvasGroup!.BlocksRaycasts);

        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(1f, AlphaOf(widget));
        // One of two contexts ends here. The overlay has to stay up two seconds later because
        // CREATE_LOBBY still holds it.
        widget.StopLoading("LOGIN_EOS");
        rig.Harness.AdvanceSeconds(2);
        Assert.True(widget.IsLoading);

        widget.StopLoading("CREATE_LOBBY");
        // The minimum time has long passed, so a single frame is enough to go idle. Raycasts are
        // released right then, while the fade-out is still running and InTransition stays true.
        rig.Frame();
        Assert.False(widget.IsLoading);
        Assert.False(widget._canvasGroup.BlocksRaycasts);
        Assert.True(widget.InTransition);
        rig.Harness.AdvanceSeconds(0.35);
        Assert.Equal(0f, AlphaOf(widget));
        Assert.False(widget.InTransition);
        // Four accepted requests give four events. The value is whether loading goes on, so false
        // comes only once no context is left.
        Assert.Equal([true, true, true, false], states);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_start_and_stop_in_one_frame_still_shows_for_the_minimum_time_and_then_fades()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingShortFeedbackWidget!;
        widget._minimumLoadDuration = 2f;
        var start = Time.UnscaledTime;
        widget.InitLoading("JOIN_LOBBY");
        widget.StopLoading("JOIN_LOBBY");
        // The context is already gone, yet the overlay remains in its loading state because the
        // two seconds have only begun.
        Assert.True(widget.IsLoading);
        Assert.True(widget.InTransition);

        rig.Harness.RunUntilOrFail(() => !widget.IsLoading, "the overlay goes idle");
        // The upper bound leaves 0.05 seconds for the frame in which the widget notices that its
        // time is up.
        Assert.InRange(Time.UnscaledTime - start, 2.0, 2.05);
        rig.Harness.AdvanceSeconds(0.35);
        Assert.Equal(0f, AlphaOf(widget));
    }

    [Fact]
    public void The_minimum_time_counts_the_fade_unless_the_start_is_instant()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingShortFeedbackWidget!;
        widget._minimumLoadDuration = 0.1f;
        widget._fadeDuration = 1f;
        // An instant start skips the fade-in, so only the minimum of 0.1 seconds holds the overlay
        // and it is idle after 0.2.
        widget.InitLoading("A", instantUpdate: true);
        Assert.Equal(1f, AlphaOf(widget));
        widget.StopLoading("A");
        rig.Harness.AdvanceSeconds(0.2);
        Assert.False(widget.IsLoading);

        var start = Time.UnscaledTime;
        widget.InitLoading("B");
        widget.StopLoading("B");
        rig.Harness.RunUntilOrFail(() => !widget.IsLoading, "the overlay goes idle");
        // With a normal start the one second fade-in outlasts the minimum of 0.1. The two overlap
        // and do not add up, since a sum of 1.1 would fall outside the range.
        Assert.InRange(Time.UnscaledTime - start, 1.0, 1.05);
    }

    /// <summary>
    /// A rejected start or stop leaves the context list alone and raises no event, so only the
    /// first of these four calls counts. The last stop is rejected too, but showErrorLog: false
    /// keeps it out of the log, which leaves two errors.
    /// </summary>
    [Fact]
    public void Duplicate_contexts_are_logged_and_change_nothing()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var changes = 0;
        widget.EvtLoadingStateChanged += _ => changes++;
        widget.InitLoading("LOADING_SCENE");
        widget.InitLoading("LOADING_SCENE");
        widget.StopLoading("NEVER_STARTED");
        widget.StopLoading("CONFIGURE_CLIENT_CONN", showErrorLog: false);

        Assert.Equal(1, changes);
        Assert.Equal(["LOADING_SCENE"], widget.ActiveLoadingContexts);
        Assert.Equal(
            [
                "[LoadingFeedbackScript.SetLoadingState][LoadingFeedback_Long] Couldn't add loading context: \"LOADING_SCENE\". Check for duplicate contexts!",
                "[LoadingFeedbackScript.SetLoadingState][LoadingFeedback_Long] Couldn't remove loading context: \"NEVER_STARTED\". Check for duplicate contexts!",
            ],
            rig.Log.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void The_static_event_sees_every_request_before_it_is_applied()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var seen = new List<(string, bool, ZelkLoadingSource?, int)>();
        // The handler reads the context count at the moment of the event: 0 on the start, as the
        // context is not yet added, and 1 on the stop, as it is not yet removed. The stop passes
        // no metadata, hence the null source.
        LoadingFeedbackWidget.EvtOperationStateChanged += (context, state, metadata) => seen.Add((context, state, metadata?.source, widget.ActiveLoadingContexts.Count));
        widget.InitLoading("DOWNLOADING_SCENE", assetMetadata: new AssetLoadingTimeMetadata { state = ZelkLoadingState.InterLevel, source = ZelkLoadingSource.Network });
        widget.StopLoading("DOWNLOADING_SCENE");
        Assert.Equal([("DOWNLOADING_SCENE", true, ZelkLoadingSource.Network, 0), ("DOWNLOADING_SCENE", false, null, 1)], seen);
    }

    [Fact]
    public void Texts_show_only_where_allowed_and_a_stop_hides_the_text_and_the_progress_bar()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        widget.InitLoading("A", "Carregando...");
        Assert.True(widget._loadingText!.Enabled);
        Assert.Equal("Carregando...", widget._loadingText.Content);
        widget.SetProgress(0.4f);
        Assert.True(widget._progressBarGroup!.ActiveSelf);
        Assert.Equal(0.4f, widget._progressBarImage!.FillAmount);
        // Text, bar and fill are reset within the call itself; no frame runs before the checks.
        widget.StopLoading("A");
        Assert.False(widget._loadingText.Enabled);
        Assert.False(widget._progressBarGroup.ActiveSelf);
        Assert.Equal(0f, widget._progressBarImage.FillAmount);

        var transparent = rig.Controller.LoadingTransparentFeedbackWidget!;
        // This overlay does not show a text passed to InitLoading. Only forceSetText overrides
        // that.
        transparent.InitLoading("LOGIN_EOS", "hidden");
        Assert.False(transparent._loadingText!.Enabled);
        transparent.SetLoadingText("forced", forceSetText: true);
        Assert.True(transparent._loadingText.Enabled);
    }

    [Fact]
    public void Asking_for_a_kind_without_an_overlay_falls_back_to_the_earliest_registered_with_a_warning()
    {
        using var rig = new UiFrameworkRig();
        // The scene has no Local overlay, so the lookup returns the first entry in registration
        // order, here the Long one.
        var local = rig.Controller.GetLoadingFeedback(Kind.Local);
        Assert.Same(rig.Controller.LoadingFeedbackScripts[0], local);
        Assert.True(rig.Log.Contains("[ZelkScreenController.GetLoadingFeedbackScript] Couldn't find Loading Feedback of Kind \"Local\", using fallback script of kind: \"Long\"", LogLevel.Warning));

        // Destroying the first overlay must take it out of the registration list at once. The next
        // lookup for Long then falls back to Short, the new first entry.
        EngineObject.DestroyImmediate(local!.GameObject);
        Assert.Equal(Kind.Short, rig.Controller.GetLoadingFeedback(Kind.Long)!.LoadingKind);
    }

    [Fact]
    public void An_overlay_made_before_the_controller_registers_when_the_controller_comes_up()
    {
        LoadingFeedbackWidget? early = null;
        // The callback runs before the rig builds its controller, so the overlay has nothing to
        // register with when it is created and must be picked up later.
        using var rig = new UiFrameworkRig(beforeBuild: () =>
        {
            early = ScreenControllerScene.BuildLoadingOverlay(new GameObject("early").Transform, Kind.Local);
        });
        Assert.Same(early, rig.Controller.GetLoadingFeedback(Kind.Local));
    }

    [Fact]
    public void Re_enabling_an_overlay_drops_the_contexts_of_running_operations()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingShortFeedbackWidget!;
        widget.InitLoading("CONFIGURE_CLIENT_CONN");
        widget.GameObject.SetActive(false);
        widget.GameObject.SetActive(true);
        Assert.Empty(widget.ActiveLoadingContexts);
        // The operation that started the context still reports its end, but the context went with
        // the re-enabling, so the stop is logged as an unknown one.
        widget.StopLoading("CONFIGURE_CLIENT_CONN");
        Assert.Single(rig.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Intro_and_outro_timelines_hold_the_state_while_they_play()
    {
        using var rig = new UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var intro = new FakeTimeline(1f);
        var outro = new FakeTimeline(0.5f);
        widget._initLoadingDirector = intro;
        widget._stopLoadingDirector = outro;
        // With no minimum time, and with start and stop in the same frame, only the intro can keep
        // the overlay loading from here on.
        widget._minimumLoadDuration = 0f;
        widget.InitLoading("A");
        widget.StopLoading("A");
        rig.Harness.AdvanceSeconds(0.4);
        Assert.Equal(1, intro.Plays);
        rig.Harness.AdvanceSeconds(1.5);
        // 1.9 seconds have passed, more than the intro's duration of 1, so it is IsPlaying and not
        // the duration that holds the state.
        Assert.True(widget.IsLoading);
        Assert.True(widget.InTransition);

        intro.IsPlaying = false;
        rig.Frame();
        Assert.False(widget.IsLoading);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(1, outro.Plays);
        // A start during the outro is accepted but waits: IsLoading turns true only in the frame
        // after the outro has stopped playing.
        widget.InitLoading("B");
        rig.Frame();
        Assert.False(widget.IsLoading);
        outro.IsPlaying = false;
        rig.Frame();
        Assert.True(widget.IsLoading);
    }

    [Fact]
    public void The_spinner_turns_on_unscaled_time_while_the_overlay_shows()
    {
        using var rig = new UiFrameworkRig(beforeBuild: () => new GameObject("pause").AddComponent<PauseController>());
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var spinner = widget._loadingSprite!.Transform;
        rig.Frame();
        Assert.Equal(System.Numerics.Quaternion.Identity, spinner.LocalRotation);
        // The pause brings the time scale to 0, so a spinner driven by scaled time would not move
        // at all.
        PauseController.Instance!.PauseRequest(true, widget);
        widget.InitLoading("A", instantUpdate: true);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(0f, Time.TimeScale);
        // A rotation by an angle has W = cos(angle / 2), so W near 0.707 gives 90 degrees. The
        // absolute value treats a quaternion and its negative as the same rotation, and the clamp
        // keeps rounding from pushing Acos outside its domain.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(spinner.LocalRotation.W), 0, 1)) * 180 / MathF.PI;
        Assert.InRange(angle, 85, 95);
    }
}
