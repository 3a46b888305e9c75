/*
 * Checks how a timeline is stretched when a localised narration recording is longer than the clip
 * reserved for it. Most tests take the timeline from Shape, register recordings by name, and let
 * Pass hand it to a SceneDirector, which does the work during one frame. They then read the start
 * and duration of the clips, which the pass changes in place. The others call the localisation
 * directly, or check errors and the removal of recordings. Recordings have to be registered before
 * the pass, since it looks them up by the name that the translation of a key gives.
 */
using Lounge.Engine.Timelines;
using Lounge.Timelines.Directors;
using Lounge.Timelines.LocalizableAudioClip;

namespace Lounge.Tests.Timelines;

public sealed class LengtheningTests
{
    /// <summary>
    /// The asset carries only its key; its audio clip is filled in when the pass or
    /// TryLocalizeAudioClip finds the recording.
    /// </summary>
    private static LocalizableAudioClipPlayableAsset Narration(string key)
    {
        var asset = new LocalizableAudioClipPlayableAsset();
        asset.SetAudioLocalizationKey(key);
        return asset;
    }

    /// <summary>
    /// Translates the one key to a recording name. The recording itself is registered by each test,
    /// which thereby chooses its length.
    /// </summary>
    private static TimelineTestRig Rig() => new(new() { ["VO/line"] = "rec_line" });

    /// <summary>Narration [0,1] [1,2] [3,4], the middle one keyed VO/line; a second track with clips around it.</summary>
    private static (TimelineAsset Timeline, TrackAsset Narration, TrackAsset Other) Shape()
    {
        var timeline = new TimelineAsset { Name = "shape" };
        var narration = timeline.AddTrack(new LocalizableAudioTrack { Name = "VO" });
        narration.AddClip(new AudioPlayableAsset(), 0, 1);
        narration.AddClip(Narration("VO/line"), 1, 1);
        narration.AddClip(new AudioPlayableAsset(), 3, 1);
        var other = timeline.AddTrack(new AnimationTrack { Name = "Other" });
        other.AddClip(new AnimationPlayableAsset(), 0, 0.5);
        other.AddClip(new AnimationPlayableAsset(), 1.2, 0.6);
        // This clip runs from 0.5 to 2.5 and so encloses the whole narration clip [1,2]. Its
        // blends and manual curve are there to show what growing does to them.
        var spanning = other.AddClip(new AnimationPlayableAsset(), 0.5, 2);
        spanning.BlendInDuration = 0.2;
        spanning.BlendOutDuration = 0.4;
        spanning.BlendOutCurveMode = BlendCurveMode.Manual;
        other.AddClip(new AnimationPlayableAsset(), 2.5, 0.5);
        return (timeline, narration, other);
    }

    /// <summary>
    /// The timeline is assigned before the SceneDirector is added, so the director finds it in the
    /// frame that follows. The clips are already changed when this returns.
    /// </summary>
    private static SceneDirector Pass(TimelineTestRig rig, TimelineAsset timeline)
    {
        rig.Director.PlayableAsset = timeline;
        var scene = rig.DirectorObject.AddComponent<SceneDirector>();
        rig.Frame();
        return scene;
    }

    /// <summary>
    /// Rounds to six decimals, because scaled times such as 1 + 0.2 * 1.5 need not be exact in
    /// floating point.
    /// </summary>
    private static (double, double) Span(TimelineClip clip) => (Math.Round(clip.Start, 6), Math.Round(clip.Duration, 6));

    [Fact]
    public void A_longer_recording_lengthens_its_clip_and_the_timeline_keeps_its_shape_around_it()
    {
        using var rig = Rig();
        TimelineTestRig.Recording("rec_line", 1.5);
        var (timeline, narration, other) = Shape();

        var scene = Pass(rig, timeline);

        Assert.True(scene.ValidatedTimelineScaling);
        // The recording is 0.5 s longer than its clip, so the clip grows from 1 to 1.5 and the one
        // behind it moves from 3 to 3.5.
        Assert.Equal([(0, 1), (1, 1.5), (3.5, 1)], narration.Clips.Select(Span));
        // Before: unchanged; inside: stretched in proportion; spanning: grows by the difference; after: moved.
        Assert.Equal([(0, 0.5), (1.3, 0.9), (0.5, 2.5), (3, 0.5)], other.Clips.Select(Span));
        // The spanning clip grew by a factor of 2.5 / 2 = 1.25, and its blends grow with it: 0.2
        // becomes 0.25 and 0.4 becomes 0.5.
        Assert.Equal((0.25, 0.5), (Math.Round(other.Clips[2].BlendInDuration, 6), Math.Round(other.Clips[2].BlendOutDuration, 6)));
        Assert.Equal(BlendCurveMode.Manual, other.Clips[2].BlendOutCurveMode);
        Assert.Equal(4.5, timeline.Duration, 6);
        // The director has to report the new length as well, not the 4 s the timeline had when it
        // was assigned.
        Assert.Equal(4.5, rig.Director.Duration, 6);
        Assert.Equal("rec_line", narration.Clips[1].Asset is AudioPlayableAsset a ? a.Clip?.Name : null);
    }

    [Fact]
    public void A_bare_director_gets_the_same_pass()
    {
        using var rig = Rig();
        TimelineTestRig.Recording("rec_line", 1.5);
        var (timeline, narration, _) = Shape();
        rig.Director.PlayableAsset = timeline;

        // No SceneDirector is involved and no frame is run: the call itself localises and
        // lengthens.
        LocalizableAudioClipTimelineExtensions.TryLocalizePlayableDirector(rig.Director);

        Assert.Equal([(0, 1), (1, 1.5), (3.5, 1)], narration.Clips.Select(Span));
        Assert.Equal(4.5, rig.Director.Duration, 6);
    }

    /// <summary>
    /// A recording of 1.005 is only 0.005 longer and changes nothing, while 1.011 does. A shorter
    /// one, 0.6, never shrinks the clip.
    /// </summary>
    [Theory]
    [InlineData(1.005, 1.0)]
    [InlineData(0.6, 1.0)]
    [InlineData(1.0, 1.0)]
    [InlineData(1.011, 1.011)]
    [InlineData(3.0, 3.0)]
    public void Only_a_recording_at_least_a_hundredth_longer_changes_its_clip(double recording, double duration)
    {
        using var rig = Rig();
        TimelineTestRig.Recording("rec_line", recording);
        var (timeline, narration, _) = Shape();

        Pass(rig, timeline);

        Assert.Equal(duration, narration.Clips[1].Duration, 6);
        // The following clip moves by the same difference: with a recording of 3 it starts at 3 +
        // 3 - 1 = 5.
        Assert.Equal(3 + duration - 1, narration.Clips[2].Start, 6);
    }

    /// <summary>
    /// The clip [1.2,1.6] lies inside the narration, so its start moves to 1.3 in each case. Its
    /// duration stays 0.4 for a motion that plays once, and becomes 0.4 * 1.5 = 0.6 when the motion
    /// loops or the track is an override.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1.3, 0.4)]
    [InlineData(true, false, 1.3, 0.6)]
    [InlineData(false, true, 1.3, 0.6)]
    public void A_motion_that_does_not_loop_only_moves_on_an_animation_track_but_stretches_on_an_override(bool loop, bool onOverride, double start, double duration)
    {
        using var rig = Rig();
        TimelineTestRig.Recording("rec_line", 1.5);
        var (timeline, _, other) = Shape();
        // An override is a child track, so this case also needs the pass to reach below the
        // top-level tracks.
        var target = onOverride ? other.AddChildTrack(new AnimationTrack { Name = "Override" }) : other;
        var clip = target.AddClip(new AnimationPlayableAsset { Motion = "wave", Loop = loop }, 1.2, 0.4);

        Pass(rig, timeline);

        Assert.Equal((start, duration), Span(clip));
    }

    [Fact]
    public void Muted_or_empty_animation_tracks_are_left_alone_and_the_empty_one_is_reported()
    {
        using var rig = Rig();
        TimelineTestRig.Recording("rec_line", 1.5);
        var (timeline, _, _) = Shape();
        var muted = timeline.AddTrack(new AnimationTrack { Name = "Muted", Muted = true });
        // This clip lies behind the narration and would start at 3.5 if its track were not muted.
        var clip = muted.AddClip(new AnimationPlayableAsset(), 3, 1);
        // The track has no clips at all. That is what gets reported, with the timeline's name in
        // the message.
        timeline.AddTrack(new AnimationTrack { Name = "Recorded" });

        Pass(rig, timeline);

        Assert.Equal((3, 1), Span(clip));
        var error = Assert.Single(rig.Device.Errors);
        Assert.Equal(string.Format(TimelineLengthening.NoAnimationClipsError, "shape"), error.Message);
    }

    [Fact]
    public void Every_narration_track_is_localised_but_only_the_first_lengthens_and_a_plain_audio_clip_counts_too()
    {
        using var rig = new TimelineTestRig(new() { ["VO/a"] = "rec_a", ["VO/b"] = "rec_b" });
        TimelineTestRig.Recording("rec_a", 2);
        TimelineTestRig.Recording("rec_b", 5);
        var timeline = new TimelineAsset { Name = "two" };
        var first = timeline.AddTrack(new LocalizableAudioTrack());
        // The plain clip grows from 1 to its recording's 1.5, which moves the next clip from 2 to
        // 2.5 before that one grows to 2 itself.
        var plain = first.AddClip(new AudioPlayableAsset { Clip = TimelineTestRig.Recording("plain", 1.5) }, 0, 1);
        var a = first.AddClip(Narration("VO/a"), 2, 1);
        var second = timeline.AddTrack(new LocalizableAudioTrack());
        var b = second.AddClip(Narration("VO/b"), 0, 1);

        Pass(rig, timeline);

        Assert.Equal((0, 1.5), Span(plain));
        Assert.Equal((2.5, 2), Span(a));
        Assert.Equal("rec_b", ((AudioPlayableAsset)b.Asset!).Clip?.Name);
        // The recording of 5 s does not set this length. The clip shares the span [0,1] with the
        // plain clip on the first track and is stretched along with it to 1.5.
        Assert.Equal((0, 1.5), Span(b));
    }

    /// <summary>
    /// Group and key are joined with a slash when both are filled. If either is empty, the asset's
    /// own key is used instead.
    /// </summary>
    [Theory]
    [InlineData("S", "a1", "ignored", "S/a1")]
    [InlineData("", "a1", "VO/own", "VO/own")]
    [InlineData("S", "", "VO/own", "VO/own")]
    public void The_recording_is_found_under_group_and_key_when_both_are_set(string group, string key, string ownKey, string looked)
    {
        using var rig = new TimelineTestRig(new() { [looked] = "rec" });
        TimelineTestRig.Recording("rec", 1);
        var asset = Narration(ownKey);
        asset.SetLocalizationTag(group, key);

        Assert.True(asset.TryLocalizeAudioClip());
        Assert.Equal(looked, asset.AudioLocalizationKey);
        // The asset reports 1.5 for a recording of 1 s, so its Duration must not be read as the
        // length of the recording.
        Assert.Equal(1.5, asset.Duration, 6);
    }

    [Fact]
    public void A_missing_translation_or_recording_is_logged_and_the_pass_goes_on()
    {
        using var rig = new TimelineTestRig(new() { ["VO/nofile"] = "rec_missing", ["VO/ok"] = "rec_ok" });
        TimelineTestRig.Recording("rec_ok", 2);
        var timeline = new TimelineAsset { Name = "gaps" };
        var track = timeline.AddTrack(new LocalizableAudioTrack());
        // The first key has no translation, and the second has one that names no registered
        // recording. Each failure is logged twice, by the asset and then by the director, and
        // neither clip changes length, so the third still starts at 2.
        track.AddClip(Narration("VO/none"), 0, 1);
        track.AddClip(Narration("VO/nofile"), 1, 1);
        var ok = track.AddClip(Narration("VO/ok"), 2, 1);

        Pass(rig, timeline);

        Assert.Equal((2, 2), Span(ok));
        Assert.Equal(
            [
                string.Format(LocalizableAudioClipPlayableAsset.KeyNotFoundError, "VO/none"),
                string.Format(SceneDirector.LocalizeError, "gaps", "VO/none", "Director"),
                string.Format(LocalizableAudioClipPlayableAsset.ClipNotFoundError, "VO/nofile", "rec_missing"),
                string.Format(SceneDirector.LocalizeError, "gaps", "VO/nofile", "Director"),
            ],
            rig.Device.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Destroying_the_scene_director_takes_the_recordings_out_and_the_content_check_asks_both_languages()
    {
        // Both languages translate the key, but only the English recording exists. The pass
        // therefore succeeds in English, while the check, which also looks at Portuguese, returns
        // false and logs one error.
        using var rig = new TimelineTestRig(new() { ["VO/a"] = "rec_en" }, new() { ["VO/a"] = "rec_pt_missing" });
        TimelineTestRig.Recording("rec_en", 1);
        var timeline = new TimelineAsset { Name = "clean" };
        var asset = Narration("VO/a");
        timeline.AddTrack(new LocalizableAudioTrack()).AddClip(asset, 0, 1);
        var scene = Pass(rig, timeline);
        Assert.NotNull(asset.Clip);

        Assert.False(scene.CheckAudioLocalizationKeys());
        Assert.Equal(string.Format(LocalizableAudioClipPlayableAsset.LanguageClipNotFoundError, "VO/a", "rec_pt_missing", "Portuguese"), Assert.Single(rig.Device.Errors).Message);

        // The recording sits on the timeline's asset, which outlives the component, so the
        // director has to clear it when it is destroyed.
        Lounge.Engine.EngineObject.DestroyImmediate(scene);
        Assert.Null(asset.Clip);
    }
}
