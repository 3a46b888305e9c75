using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Screens.Host.InGame;
using Lounge.Timelines;
using Lounge.Timelines.ControlTracks;

namespace Lounge.Tests.Timelines;

public sealed class DirectorUiTimelineTests
{
    /// <summary>A one-second fade of the "Panel" canvas group from 0 to 1 (0 again once it ends).</summary>
    private static DirectorUiTimeline FadeIn(TimelineTestRig rig, out CanvasGroup panel)
    {
        panel = new GameObject("Panel").AddComponent<CanvasGroup>();
        var timeline = new TimelineAsset { Name = "fade-in" };
        var clip = timeline.AddTrack(new CanvasGroupFaderTrack { Binding = "Panel", _defaultAlpha = 0f }).AddClip(new CanvasGroupFaderClip(), 0, 1);
        clip.BlendInDuration = 1;
        rig.Director.PlayableAsset = timeline;
        return rig.DirectorObject.AddComponent<DirectorUiTimeline>();
    }

    [Fact]
    public void The_countdown_plays_its_timeline_in_place_of_the_built_in_one()
    {
        using var rig = new TimelineTestRig();
        var animation = FadeIn(rig, out var panel);
        var countdown = new GameObject("Countdown").AddComponent<CountdownUI>();
        countdown._countdownTimeline = animation;

        countdown.PlayCountdown();

        Assert.Equal(1f, animation.Duration);
        Assert.True(animation.IsPlaying);
        Assert.False(countdown.IsCountingDown);
        Assert.Equal(0f, panel.Alpha);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(0.4f, panel.Alpha, 3);
        rig.Harness.AdvanceSeconds(0.7);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void Playing_again_starts_from_the_beginning()
    {
        using var rig = new TimelineTestRig();
        var animation = FadeIn(rig, out var panel);
        animation.Play();
        rig.Harness.AdvanceSeconds(0.7);

        animation.Play();

        Assert.Equal(0.0, rig.Director.Time);
        Assert.Equal(0f, panel.Alpha);
        Assert.True(animation.IsPlaying);
    }
}
