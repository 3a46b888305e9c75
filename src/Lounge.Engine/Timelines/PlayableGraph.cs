namespace Lounge.Engine.Timelines;

/// <summary>
/// The playing form of one timeline for one director: a root playable (the timeline's time, speed and duration) with
/// one mixer per track that is not muted, each mixer with one input per clip. Built by the director; valid until
/// the director stops or rebuilds it.
/// </summary>
public sealed class PlayableGraph
{
    private readonly List<TrackEntry> _tracks = [];
    private readonly List<Playable> _all = [];
    private bool _mixersPlaying;

    internal PlayableGraph(PlayableDirector director, TimelineAsset timeline)
    {
        Director = director;
        Timeline = timeline;
        Root = new Playable(this, null) { Duration = timeline.Duration };
        _all.Add(Root);
        foreach (var track in timeline.GetOutputTracks())
        {
            if (!track.Muted) Build(track);
        }
    }

    public PlayableDirector Director { get; }

    /// <summary>Resolves the clips' scene references: the director.</summary>
    public IExposedPropertyTable Resolver => Director;

    public TimelineAsset Timeline { get; }

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    public int RootPlayableCount => 1;

    internal Playable Root { get; }

    /// <summary>The root playable; index 0 is the only one.</summary>
    public Playable GetRootPlayable(int index) =>
        index == 0 ? Root : throw new ArgumentOutOfRangeException(nameof(index), "A timeline graph has one root playable.");

    /// <summary>The mixer playable of a track, or null when the track is muted or not in this timeline.</summary>
    public Playable? GetMixer(TrackAsset track) => _tracks.FirstOrDefault(t => ReferenceEquals(t.Track, track))?.Mixer;

    private void Build(TrackAsset track)
    {
        var owner = Director.GameObject;
        var binding = Director.GetGenericBinding(track);
        var mixer = new Playable(this, track.CreateTrackMixer(this, owner, track.Clips.Count));
        _all.Add(mixer);
        Root.AddInput(mixer, 1f);
        foreach (var clip in track.Clips)
        {
            var playable = new Playable(this, clip.Asset?.CreatePlayable(this, owner), clip) { Duration = clip.Duration };
            _all.Add(playable);
            mixer.AddInput(playable);
        }
        _tracks.Add(new TrackEntry(track, mixer, binding));
    }

    internal void Start()
    {
        if (IsPlaying || !IsValid) return;
        IsPlaying = true;
        foreach (var playable in _all) playable.Behaviour?.OnGraphStart(playable);
    }

    /// <summary>Every active clip and every mixer is paused; the next evaluation plays them again.</summary>
    internal void Pause()
    {
        var info = new FrameData(0, 0, false);
        foreach (var entry in _tracks)
        {
            for (var i = 0; i < entry.Mixer.InputCount; i++)
            {
                var clip = entry.Mixer.GetInput(i);
                if (!clip.IsActive) continue;
                clip.IsActive = false;
                clip.Behaviour?.OnBehaviourPause(clip, info);
            }
        }
        if (!_mixersPlaying) return;
        _mixersPlaying = false;
        foreach (var entry in _tracks) entry.Mixer.Behaviour?.OnBehaviourPause(entry.Mixer, info);
    }

    /// <summary>One frame at a timeline time: clip weights, clip behaviours (those in their span), then each mixer.</summary>
    internal void Evaluate(double time, float deltaTime, bool isEvaluation)
    {
        if (!IsValid) return;
        Root.Time = time;
        if (!_mixersPlaying && !isEvaluation)
        {
            _mixersPlaying = true;
            foreach (var entry in _tracks) entry.Mixer.Behaviour?.OnBehaviourPlay(entry.Mixer, new FrameData(deltaTime, 1, false));
        }
        foreach (var entry in _tracks)
        {
            var mixer = entry.Mixer;
            mixer.Time = time;
            for (var i = 0; i < mixer.InputCount; i++)
            {
                var playable = mixer.GetInput(i);
                var clip = playable.Clip!;
                var weight = clip.EvaluateMixWeight(time);
                mixer.SetInputWeight(i, weight);
                var info = new FrameData(deltaTime, weight, isEvaluation);
                if (clip.IsActiveAt(time))
                {
                    playable.Time = clip.ToLocalTime(time);
                    if (!playable.IsActive)
                    {
                        playable.IsActive = true;
                        playable.Behaviour?.OnBehaviourPlay(playable, info);
                    }
                    playable.Behaviour?.ProcessFrame(playable, info, entry.Binding);
                }
                else if (playable.IsActive)
                {
                    playable.IsActive = false;
                    playable.Behaviour?.OnBehaviourPause(playable, info);
                }
            }
            mixer.Behaviour?.ProcessFrame(mixer, new FrameData(deltaTime, 1, isEvaluation), entry.Binding);
        }
    }

    internal void Stop()
    {
        if (!IsPlaying) return;
        Pause();
        IsPlaying = false;
        foreach (var playable in _all) playable.Behaviour?.OnGraphStop(playable);
    }

    internal void Destroy()
    {
        if (!IsValid) return;
        Stop();
        IsValid = false;
        foreach (var playable in _all) playable.Behaviour?.OnPlayableDestroy(playable);
    }

    private sealed record TrackEntry(TrackAsset Track, Playable Mixer, object? Binding);
}
