namespace Lounge.Engine.Timelines;

/// <summary>A timeline: its tracks in order. Its duration is the latest clip end of any track, child tracks included.</summary>
public sealed class TimelineAsset
{
    private readonly List<TrackAsset> _tracks = [];

    public string Name { get; set; } = "";

    public double Duration
    {
        get
        {
            var end = 0.0;
            foreach (var track in _tracks) end = Math.Max(end, track.LatestEnd());
            return end;
        }
    }

    /// <summary>The tracks that play, in order (child tracks are reached through their parents).</summary>
    public IEnumerable<TrackAsset> GetOutputTracks() => _tracks;

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        track.Timeline = this;
        _tracks.Add(track);
        return track;
    }

    public override string ToString() => Name;
}
