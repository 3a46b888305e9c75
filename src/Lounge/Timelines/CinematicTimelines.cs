using Lounge.Engine.Timelines;
using Lounge.Framework.Core;
using Lounge.Timelines.ControlTracks;
using Lounge.Timelines.LocalizableAudioClip;
using Lounge.Timelines.LocalizableText;
using Lounge.Timelines.NumberPlayables;
using Lounge.Timelines.PauseTimeline;

namespace Lounge.Timelines;

/// <summary>The timeline files of the cinematics ("timelines/&lt;name&gt;.json" in the data folder) and the track kinds they may name.</summary>
public static class CinematicTimelines
{
    public const string Folder = "timelines";

    /// <summary>The engine's track kinds and this system's.</summary>
    public static TimelineTypes CreateTypes() => new TimelineTypes()
        .Register<LocalizableAudioTrack>()
        .Register<LocalizableAudioClipPlayableAsset>()
        .Register<LocalizableTextTrack>()
        .Register<LocalizableTextClip>()
        .Register<PauseTimelineTrack>()
        .Register<PauseTimelineClip>()
        .Register<CanvasGroupFaderTrack>()
        .Register<CanvasGroupFaderClip>()
        .Register<SpriteRendererControlTrack>()
        .Register<SpriteRendererControlClip>()
        .Register<TextControlTrack>()
        .Register<TextControlClip>()
        .Register<FloatControlTrack>()
        .Register<FloatControlClip>();

    /// <summary>A timeline of the data folder; null (logged) when it is missing or does not read.</summary>
    public static TimelineAsset? TryLoad(string name) =>
        TimelineLoader.TryLoadFile(Path.Combine(AssetLoader.DataFolder, Folder, name + ".json"), CreateTypes());

    public static TimelineAsset? TryParse(string json, string name) => TimelineLoader.TryParse(json, name, CreateTypes());
}
