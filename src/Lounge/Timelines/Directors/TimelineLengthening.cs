using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.Directors;

/// <summary>
/// Lengthens the clips of a narration track to their recordings: a clip whose recording is at least 0.01 s longer
/// grows by the difference; every other clip moves or stretches so the timeline keeps its shape (times before the
/// clip stay, times after it move by the difference, times inside it stretch in proportion). Never shortens.
/// </summary>
public static class TimelineLengthening
{
    public const string NoAnimationClipsError = "[SceneDirector] {0} Error in finding animation clips on track. Try converting animation to clips.";

    /// <summary>The smallest growth that counts: the single-precision 0.01.</summary>
    public static readonly double Threshold = 0.01f;

    public static void ScaleBasedOnLocalization(IEnumerable<TimelineClip> clips, IReadOnlyList<TrackAsset> tracks)
    {
        foreach (var clip in clips.ToArray())
        {
            if (clip.Asset is not AudioPlayableAsset { Clip: AudioClip recording }) continue;
            var delta = (double)recording.Length - clip.Duration;
            if (delta >= Threshold) ChangeTimelineClipDuration(clip, delta, tracks);
        }
    }

    public static void ChangeTimelineClipDuration(TimelineClip adjusted, double delta, IReadOnlyList<TrackAsset> tracks)
    {
        var initialStart = adjusted.Start;
        var initialEnd = adjusted.End;
        adjusted.Duration += delta;
        foreach (var track in tracks)
        {
            var animation = track is AnimationTrack;
            if (animation)
            {
                if (track.Muted) continue;
                if (track.Clips.Count == 0)
                {
                    Log.Error(NoAnimationClipsError, track.ParentName);
                    continue;
                }
            }
            ReadjustClips(adjusted, delta, track, initialStart, initialEnd, animation);
        }
    }

    public static void ReadjustClips(TimelineClip adjusted, double delta, TrackAsset track, double initialStart, double initialEnd, bool isAnimationTrack)
    {
        foreach (var clip in track.Clips)
        {
            if (ReferenceEquals(clip, adjusted)) continue;
            var end = Map(clip.End, adjusted, delta, initialStart, initialEnd);
            var start = Map(clip.Start, adjusted, delta, initialStart, initialEnd);
            var oldDuration = clip.Duration;
            var (blendIn, blendInMode) = (clip.BlendInDuration, clip.BlendInCurveMode);
            var (blendOut, blendOutMode) = (clip.BlendOutDuration, clip.BlendOutCurveMode);
            clip.Start = start;
            var duration = end - start;
            if (isAnimationTrack && clip.Asset is AnimationPlayableAsset { HasMotion: true, Loop: false }) duration = oldDuration;
            clip.Duration = duration;
            // A clip of no length has no blend to scale.
            var ratio = oldDuration > 0 ? duration / oldDuration : 1;
            clip.BlendInDuration = blendIn * ratio;
            clip.BlendInCurveMode = blendInMode;
            clip.BlendOutDuration = blendOut * ratio;
            clip.BlendOutCurveMode = blendOutMode;
        }
        if (!isAnimationTrack) return;
        foreach (var child in track.ChildTracks) ReadjustClips(adjusted, delta, child, initialStart, initialEnd, isAnimationTrack: false);
    }

    /// <summary>Where a time moves when the adjusted clip grows.</summary>
    public static double Map(double time, TimelineClip adjusted, double delta, double initialStart, double initialEnd)
    {
        if (time < initialStart) return time;
        if (time > initialEnd) return time + delta;
        // A clip of no length stretches nothing: its one instant stays at its start.
        if (initialEnd <= initialStart) return adjusted.Start;
        return adjusted.Start + (time - initialStart) / (initialEnd - initialStart) * adjusted.Duration;
    }
}
