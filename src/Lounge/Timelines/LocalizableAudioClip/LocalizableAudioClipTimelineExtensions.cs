using Lounge.Engine.Timelines;
using Lounge.Timelines.Directors;

namespace Lounge.Timelines.LocalizableAudioClip;

public static class LocalizableAudioClipTimelineExtensions
{
    /// <summary>The narration pass of a scene director for a bare director: localise, lengthen, rebuild.</summary>
    public static void TryLocalizePlayableDirector(PlayableDirector? director)
    {
        if (director is null || director.PlayableAsset is not { } timeline) return;
        director.RebuildGraph();
        SceneDirector.LocalizeAndLengthen(director, timeline);
        director.RebuildGraph();
    }
}
