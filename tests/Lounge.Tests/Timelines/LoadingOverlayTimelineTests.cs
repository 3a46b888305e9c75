/*
 * Checks that the loading overlay waits for its intro and outro timelines instead of cutting them
 * short. Animation builds each one as a director with a single fader clip, and the test hands both
 * to the widget before loading starts. Loading is then stopped at once, and the test follows the
 * order of states: the intro ends, loading ends, the outro plays, the transition ends.
 */
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Screens.Host.InGame;
using Lounge.Timelines;
using Lounge.Timelines.ControlTracks;

namespace Lounge.Tests.Timelines;

public sealed class LoadingOverlayTimelineTests
{
    private static DirectorUiTimeline Animation(string name, double seconds)
    {
        var go = new GameObject(name);
        var director = go.AddComponent<PlayableDirector>();
        director.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        var timeline = new TimelineAsset { Name = name };
        timeline.AddTrack(new CanvasGroupFaderTrack()).AddClip(new CanvasGroupFaderClip(), 0, seconds);
        director.PlayableAsset = timeline;
        // Added last, once the director already has its timeline and its unscaled clock.
        return go.AddComponent<DirectorUiTimeline>();
    }

    [Fact]
    public void The_loading_overlay_holds_its_state_while_its_intro_and_outro_directors_play()
    {
        using var rig = new Lounge.Tests.UI.UiFrameworkRig();
        var widget = rig.Controller.LoadingLongFeedbackWidget!;
        var intro = Animation("Intro", 1);
        var outro = Animation("Outro", 0.5);
        widget._initLoadingDirector = intro;
        widget._stopLoadingDirector = outro;
        // With no minimum duration, only the intro can keep the overlay in its loading state after
        // StopLoading.
        widget._minimumLoadDuration = 0f;

        widget.InitLoading("A");
        widget.StopLoading("A");
        // The one-second intro is still playing 1.2 s after InitLoading, so its end cannot be
        // timed from that call. That is why the later steps wait for a state.
        rig.Harness.AdvanceSeconds(1.2);
        Assert.True(intro.IsPlaying);
        Assert.True(widget.IsLoading);
        Assert.True(widget.InTransition);

        rig.Harness.RunUntilOrFail(() => !widget.IsLoading, "the overlay stops loading once its intro ended", 300);
        Assert.False(intro.IsPlaying);
        rig.Harness.RunUntilOrFail(() => outro.IsPlaying, "the outro plays once the overlay faded out", 300);
        Assert.True(widget.InTransition);
        rig.Harness.RunUntilOrFail(() => !widget.InTransition, "the overlay rests once its outro ended", 60);
    }
}
