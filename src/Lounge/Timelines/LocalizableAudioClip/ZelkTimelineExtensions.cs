using Lounge.Engine.Timelines;

namespace Lounge.Timelines.LocalizableAudioClip;

public static class ZelkTimelineExtensions
{
    /// <summary>Calls the function on every localisable clip of every localisable audio track, in order; the logical and of the results (true for none, or no timeline).</summary>
    public static bool InvokeFunctionOnLocalizableAudioClipPlayableAsset(TimelineAsset? timeline, Func<TimelineAsset, LocalizableAudioClipPlayableAsset, bool> function)
    {
        if (timeline is null) return true;
        var result = true;
        foreach (var track in timeline.GetOutputTracks())
        {
            if (track is not LocalizableAudioTrack) continue;
            foreach (var clip in track.GetClips())
            {
                if (clip.Asset is LocalizableAudioClipPlayableAsset asset) result &= function(timeline, asset);
            }
        }
        return result;
    }

    public static bool CleanupLocalizableClips(TimelineAsset? timeline) =>
        InvokeFunctionOnLocalizableAudioClipPlayableAsset(timeline, CleanupLocalizableAudioClip);

    private static bool CleanupLocalizableAudioClip(TimelineAsset timeline, LocalizableAudioClipPlayableAsset asset)
    {
        asset.CleanupDefaultClip();
        return true;
    }
}
