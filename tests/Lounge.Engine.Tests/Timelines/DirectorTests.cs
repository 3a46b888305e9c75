/*
 * Drives a PlayableDirector frame by frame through a TimelineRig and checks what its clips, track
 * mixer, notifications and audio source do. Most tests build a timeline with Probe, assign it,
 * call Play, and then advance 0.1 seconds per frame. The first frame after Play evaluates time 0,
 * so n frames leave the director at (n - 1) * 0.1. Watch has to be called before Play for the
 * notifications to be recorded.
 */
using Lounge.Engine.Audio;
using Lounge.Engine.Timelines;

namespace Lounge.Engine.Tests.Timelines;

public sealed class DirectorTests
{
    /// <summary>
    /// Every clip is given the track's own Calls list, so clip callbacks and the mixer's
    /// destruction land in one sequence and their relative order can be asserted.
    /// </summary>
    private static (TimelineAsset Timeline, ProbeTrack Track, List<string> Calls) Probe(params (double Start, double Duration, string Tag)[] clips)
    {
        var timeline = new TimelineAsset { Name = "probe" };
        var track = timeline.AddTrack(new ProbeTrack { Name = "probe" });
        var calls = track.Calls;
        foreach (var (start, duration, tag) in clips) track.AddClip(new ProbeClip { Tag = tag, Calls = calls }, start, duration);
        return (timeline, track, calls);
    }

    /// <summary>
    /// The clip spans 1 to 3. At 1.25 it is 0.25 into a 0.5 blend-in, so 0.5; at 2.5 it has 0.5
    /// left of a 1 second blend-out, again 0.5. The start and the end both give 0.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0f)]
    [InlineData(1.0, 0f)]
    [InlineData(1.25, 0.5f)]
    [InlineData(1.5, 1f)]
    [InlineData(2.5, 0.5f)]
    [InlineData(3.0, 0f)]
    public void A_clip_weight_ramps_over_its_blends_and_is_zero_outside_its_span(double time, float weight)
    {
        var clip = new TimelineClip { Start = 1, Duration = 2, BlendInDuration = 0.5, BlendOutDuration = 1 };

        Assert.Equal(weight, clip.EvaluateMixWeight(time), 4);
    }

    [Fact]
    public void A_director_plays_its_clips_in_turn_and_stops_at_the_end()
    {
        using var rig = new TimelineRig();
        var (timeline, track, calls) = Probe((0, 0.25, "a"), (0.3, 0.2, "b"));
        rig.Director.PlayableAsset = timeline;
        rig.Watch();

        rig.Director.Play();
        // Two frames more than the six evaluations expected, so one made after the stop would show
        // as an extra row of weights.
        rig.Frame(8);

        Assert.Equal(["played", "stopped"], rig.Events);
        // Clip a ends at 0.25, between the frames at 0.2 and 0.3, so a single frame both pauses a
        // and plays b, in that order.
        Assert.Equal(["play a", "pause a", "play b", "pause b", "mixer destroyed"], calls);
        // Frames at 0, 0.1, 0.2 (a), 0.3, 0.4 (b); the end at 0.5 is evaluated once more before the stop.
        Assert.Equal([[1f, 0f], [1f, 0f], [1f, 0f], [0f, 1f], [0f, 1f], [0f, 0f]], track.Weights);
        Assert.Equal(DirectorState.Stopped, rig.Director.State);
        Assert.Null(rig.Director.PlayableGraph);
    }

    [Fact]
    public void Root_speed_zero_holds_the_time_while_the_director_still_plays()
    {
        using var rig = new TimelineRig();
        rig.Director.PlayableAsset = Probe((0, 5, "a")).Timeline;
        rig.Director.Play();
        rig.Frame(3);
        // The graph exists only while the timeline is active, so the speed can be set only after
        // Play.
        rig.Director.PlayableGraph!.GetRootPlayable(0).Speed = 0;

        rig.Frame(10);
        // Three frames reached 0.2; at speed 1 the ten that follow would have led to 1.2.
        Assert.Equal(0.2, rig.Director.Time, 6);
        Assert.Equal(DirectorState.Playing, rig.Director.State);

        rig.Director.PlayableGraph!.GetRootPlayable(0).Speed = 1;
        rig.Frame(2);
        Assert.Equal(0.4, rig.Director.Time, 6);
    }

    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 0.1)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0.5)]
    public void Game_time_holds_at_time_scale_zero_and_unscaled_time_runs_on(DirectorUpdateMode mode, double expected)
    {
        using var rig = new TimelineRig();
        rig.Director.PlayableAsset = Probe((0, 5, "a")).Timeline;
        rig.Director.TimeUpdateMode = mode;
        rig.Director.Play();
        rig.Frame(2);
        Time.TimeScale = 0;

        rig.Frame(4);

        // Two frames reach 0.1. The four after the scale drops to zero add 0.4 in unscaled mode
        // and nothing in game time.
        Assert.Equal(expected, rig.Director.Time, 6);
    }

    [Fact]
    public void Pause_stops_the_clips_and_resume_plays_them_again_without_a_played_notification()
    {
        using var rig = new TimelineRig();
        var (timeline, _, calls) = Probe((0, 5, "a"));
        rig.Director.PlayableAsset = timeline;
        rig.Watch();
        rig.Director.Play();
        rig.Frame(2);

        rig.Director.Pause();
        rig.Frame(3);
        Assert.Equal(0.1, rig.Director.Time, 6);
        rig.Director.Resume();
        rig.Frame();

        Assert.Equal(["played", "paused"], rig.Events);
        // No "mixer destroyed" appears, because a pause keeps the graph alive for Resume to
        // continue.
        Assert.Equal(["play a", "pause a", "play a"], calls);
        // Playback goes on from 0.1; the three paused frames are not caught up.
        Assert.Equal(0.2, rig.Director.Time, 6);
    }

    [Fact]
    public void A_track_bound_to_a_missing_object_is_reported_and_the_timeline_plays_on()
    {
        using var rig = new TimelineRig();
        var (timeline, track, calls) = Probe((0, 0.2, "a"));
        track.Binding = "Nowhere";
        rig.Director.PlayableAsset = timeline;

        rig.Director.Play();
        rig.Frame(4);

        // One warning for four frames: the missing binding is not reported again on each
        // evaluation.
        var warning = Assert.Single(rig.Warnings);
        Assert.Equal(string.Format(PlayableDirector.MissingBindingWarning, "probe", "probe", "Nowhere"), warning.Message);
        Assert.Equal(["play a", "pause a", "mixer destroyed"], calls);
    }

    [Fact]
    public void An_audio_track_plays_each_clip_through_its_bound_source_and_falls_silent_between_clips()
    {
        using var rig = new TimelineRig();
        // The track finds this source by the object's name, which its Binding repeats.
        var source = new GameObject("Voice").AddComponent<AudioSource>();
        var first = AudioClip.FromTone("first", new Tone(220, 1));
        var second = AudioClip.FromTone("second", new Tone(330, 1));
        var timeline = new TimelineAsset { Name = "voice" };
        var track = timeline.AddTrack(new AudioTrack { Name = "voice", Binding = "Voice" });
        track.AddClip(new AudioPlayableAsset { Clip = first }, 0, 0.2);
        track.AddClip(new AudioPlayableAsset { Clip = second }, 0.4, 0.2);
        rig.Director.PlayableAsset = timeline;
        rig.Director.Play();

        rig.Frame();
        Assert.Same(first, source.Clip);
        Assert.True(source.IsPlaying);
        // These two frames reach 0.2, where the first clip has ended and the gap up to 0.4 begins;
        // the next two reach 0.4, where the second clip starts.
        rig.Frame(2);
        Assert.False(source.IsPlaying);
        rig.Frame(2);
        Assert.Same(second, source.Clip);
        Assert.True(source.IsPlaying);
        rig.Director.Pause();
        // Checked with no frame in between: Pause has to silence the source itself, not wait for
        // the next evaluation.
        Assert.False(source.IsPlaying);
        rig.Director.Resume();
        rig.Frame();
        Assert.True(source.IsPlaying);
    }
}
