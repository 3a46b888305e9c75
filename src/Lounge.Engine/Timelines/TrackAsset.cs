using System.Text.Json.Serialization;

namespace Lounge.Engine.Timelines;

/// <summary>
/// A track of a timeline: its clips in order, an optional bound scene object (found by name when the graph is built),
/// a muted flag and child tracks (the override tracks of an animation track). A track kind declares the clip asset
/// type its clips take by default and makes the mixer that applies its clips each frame.
/// </summary>
public abstract class TrackAsset
{
    private readonly List<TimelineClip> _clips = [];
    private readonly List<TrackAsset> _children = [];

    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("muted")]
    public bool Muted { get; set; }

    /// <summary>Name of the scene object this track drives; empty for a track that binds nothing.</summary>
    [JsonPropertyName("binding")]
    public string Binding { get; set; } = "";

    [JsonIgnore]
    public IReadOnlyList<TimelineClip> Clips => _clips;

    [JsonIgnore]
    public IReadOnlyList<TrackAsset> ChildTracks => _children;

    [JsonIgnore]
    public TrackAsset? ParentTrack { get; private set; }

    [JsonIgnore]
    public TimelineAsset? Timeline { get; internal set; }

    /// <summary>Name of what holds the track: its parent track, else its timeline.</summary>
    [JsonIgnore]
    public string ParentName => ParentTrack?.Name ?? Timeline?.Name ?? "";

    /// <summary>The component type the bound object must offer; null binds the object itself (or nothing).</summary>
    [JsonIgnore]
    public virtual Type? BindingType => null;

    /// <summary>The clip asset type of this track's clips when the file names none.</summary>
    [JsonIgnore]
    public abstract Type ClipAssetType { get; }

    public IEnumerable<TimelineClip> GetClips() => _clips;

    public TimelineClip AddClip(PlayableAsset asset, double start, double? duration = null, string displayName = "")
    {
        var length = duration ?? asset.Duration;
        var clip = new TimelineClip
        {
            Asset = asset,
            Start = start,
            Duration = double.IsFinite(length) ? length : 5,
            DisplayName = displayName,
            ParentTrack = this,
        };
        _clips.Add(clip);
        return clip;
    }

    internal void AddClip(TimelineClip clip)
    {
        clip.ParentTrack = this;
        _clips.Add(clip);
    }

    public T AddChildTrack<T>(T track) where T : TrackAsset
    {
        track.ParentTrack = this;
        track.Timeline = Timeline;
        _children.Add(track);
        return track;
    }

    /// <summary>The mixer of this track with one input per clip; null mixes nothing (the clips still play).</summary>
    public virtual PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => null;

    internal double LatestEnd()
    {
        var end = 0.0;
        foreach (var clip in _clips) end = Math.Max(end, clip.End);
        foreach (var child in _children) end = Math.Max(end, child.LatestEnd());
        return end;
    }
}
