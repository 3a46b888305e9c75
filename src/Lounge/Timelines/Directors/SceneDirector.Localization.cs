using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.Timelines.LocalizableAudioClip;

namespace Lounge.Timelines.Directors;

public partial class SceneDirector
{
    public const string ScaleStartLog = "[SceneDirector.TryScaleBasedOnLocalization] Timeline {0} duration {1}";
    public const string LocalizeError = "[LocalizableAudioTrack] Error localizing audio from timeline \"{0}\". Localization Key: {1}. Director: {2}";
    public const string AdjustingLog = "[SceneDirector] - Adjusting timeline {0} duration {1}";
    public const string InvalidGraphError = "[SceneDirector] - Invalid playable graph for ";

    public static readonly IReadOnlyList<string> CheckedLanguages = ["Portuguese", "English"];

    /// <summary>
    /// Once per scene director: puts the current language's recordings into the timeline's narration clips and
    /// lengthens the clips of the first narration track to fit them; the root's duration follows.
    /// </summary>
    public void TryScaleBasedOnLocalization()
    {
        if (_validatedTimelineScaling || _director is null || _director.PlayableAsset is not { } timeline) return;
        _director.RebuildGraph();
        _scaledTimelines ??= [];
        if (_scaledTimelines.Contains(timeline)) return;
        _scaledTimelines.Add(timeline);
        Log.Info(ScaleStartLog, timeline.Name, timeline.Duration);
        LocalizeAndLengthen(_director, timeline);
        _director.RebuildGraph();
        _validatedTimelineScaling = true;
    }

    /// <summary>
    /// Puts the current language's recordings into the narration clips of the director's timeline and lengthens the
    /// clips of its first narration track to fit them; the running graph's root duration follows.
    /// </summary>
    internal static void LocalizeAndLengthen(PlayableDirector director, TimelineAsset timeline)
    {
        var tracks = timeline.GetOutputTracks().ToList();
        foreach (var track in tracks)
        {
            if (track is not LocalizableAudioTrack) continue;
            foreach (var clip in track.GetClips())
            {
                if (clip.Asset is not AudioPlayableAsset audio || audio is not LocalizableAudioClipPlayableAsset localizable) continue;
                if (!localizable.TryLocalizeAudioClip()) Log.Error(LocalizeError, timeline.Name, localizable.AudioLocalizationKey, director.GameObject.Name);
            }
        }
        if (tracks.FirstOrDefault(t => t is LocalizableAudioTrack) is not { } narration) return;
        TimelineLengthening.ScaleBasedOnLocalization(narration.GetClips(), tracks);
        if (director.PlayableGraph is { } graph)
        {
            Log.Info(AdjustingLog, timeline.Name, timeline.Duration);
            graph.GetRootPlayable(0).Duration = timeline.Duration;
        }
        else
        {
            Log.Error(InvalidGraphError + timeline.Name);
        }
    }

    /// <summary>A content check: every narration clip has a recording in Portuguese and English.</summary>
    public bool CheckAudioLocalizationKeys() => _director is null || CheckTimelineAudioLocalizationKey(_director.PlayableAsset);

    public static bool CheckTimelineAudioLocalizationKey(TimelineAsset? timeline) =>
        ZelkTimelineExtensions.InvokeFunctionOnLocalizableAudioClipPlayableAsset(timeline, (_, asset) => asset.CanLocalize(CheckedLanguages));
}
