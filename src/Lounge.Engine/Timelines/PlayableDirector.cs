using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;

namespace Lounge.Engine.Timelines;

/// <summary>
/// Plays a timeline on the scene: builds its graph (bindings and clip references found by object name in the
/// director's scene), moves its time every frame by the frame step of its clock times the root's speed, and
/// evaluates the graph. A root speed of 0 holds the time while the director still plays. Played, paused and stopped
/// notifications follow <see cref="Play"/>, <see cref="Pause"/> and <see cref="Stop"/> (or the end of the timeline
/// with <see cref="DirectorWrapMode.None"/>); <see cref="Resume"/> raises none.
/// </summary>
public sealed class PlayableDirector : Behaviour, IExposedPropertyTable
{
    public const string MissingBindingWarning = "[PlayableDirector] Track \"{0}\" of timeline \"{1}\" binds \"{2}\", which is not in the scene; the track drives nothing.";
    public const string MissingReferenceWarning = "[PlayableDirector] Timeline \"{0}\" refers to \"{1}\", which is not in the scene; the clip passes over it.";

    private readonly Dictionary<TrackAsset, object?> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reportedReferences = new(StringComparer.Ordinal);
    private PlayableGraph? _graph;
    private bool _holdFirstStep;

    public TimelineAsset? PlayableAsset { get; set; }

    public double Time { get; set; }

    /// <summary>Where <see cref="Play"/> starts a stopped director.</summary>
    public double InitialTime { get; set; }

    public DirectorState State { get; private set; }

    public DirectorUpdateMode TimeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public DirectorWrapMode ExtrapolationMode { get; set; } = DirectorWrapMode.None;

    public bool PlayOnAwake { get; set; }

    /// <summary>The current graph; null before the first build and after a stop.</summary>
    public PlayableGraph? PlayableGraph => _graph is { IsValid: true } ? _graph : null;

    /// <summary>The running duration: the root's, else the timeline's.</summary>
    public double Duration => PlayableGraph?.Root.Duration ?? PlayableAsset?.Duration ?? 0;

    public event Action<PlayableDirector>? Played;

    public event Action<PlayableDirector>? Paused;

    public event Action<PlayableDirector>? Stopped;

    /// <summary>Binds a track to an object, in place of the object its name finds.</summary>
    public void SetGenericBinding(TrackAsset track, object? value) => _bindings[track] = value;

    /// <summary>The track's bound object: the one set, else the scene object of its binding name (its component of the track's binding type).</summary>
    public object? GetGenericBinding(TrackAsset track)
    {
        if (_bindings.TryGetValue(track, out var bound)) return bound;
        if (string.IsNullOrEmpty(track.Binding)) return null;
        var found = FindObject(track.Binding);
        object? value = found is null ? null : track.BindingType is { } type ? found.GetComponent(type) : found;
        if (value is null) Log.Warning(MissingBindingWarning, track.Name, PlayableAsset?.Name ?? "", track.Binding);
        return value;
    }

    /// <summary>The object of that name in the director's scene (inactive ones too), else in any loaded scene.</summary>
    public GameObject? FindReference(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (FindObject(name) is { } found) return found;
        if (_reportedReferences.Add(name)) Log.Warning(MissingReferenceWarning, PlayableAsset?.Name ?? "", name);
        return null;
    }

    private GameObject? FindObject(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var own = GameObject.Scene;
        if (own is not null && Search(own, name) is { } local) return local;
        foreach (var scene in Runtime.Scenes.LoadedScenes)
        {
            if (ReferenceEquals(scene, own)) continue;
            if (Search(scene, name) is { } found) return found;
        }
        return null;
    }

    public void Play()
    {
        if (PlayableAsset is null) return;
        if (State == DirectorState.Playing) return;
        if (PlayableGraph is null) _graph = new PlayableGraph(this, PlayableAsset);
        if (State == DirectorState.Stopped)
        {
            Time = InitialTime;
            _holdFirstStep = true;
        }
        State = DirectorState.Playing;
        _graph!.Start();
        Played?.Invoke(this);
    }

    public void Pause()
    {
        if (State != DirectorState.Playing) return;
        State = DirectorState.Paused;
        _graph?.Pause();
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State != DirectorState.Paused) return;
        State = DirectorState.Playing;
    }

    public void Stop()
    {
        var wasRunning = State != DirectorState.Stopped;
        _graph?.Destroy();
        _graph = null;
        State = DirectorState.Stopped;
        Time = InitialTime;
        if (wasRunning) Stopped?.Invoke(this);
    }

    /// <summary>Evaluates the graph at the current time now (building it when there is none), without moving time.</summary>
    public void Evaluate()
    {
        if (PlayableAsset is null) return;
        if (PlayableGraph is null) _graph = new PlayableGraph(this, PlayableAsset);
        _graph!.Evaluate(Time, 0f, isEvaluation: true);
    }

    /// <summary>Builds the graph again from the timeline (after its clips changed); a running director goes on with it.</summary>
    public void RebuildGraph()
    {
        if (PlayableAsset is null) return;
        _graph?.Destroy();
        _reportedReferences.Clear();
        _graph = new PlayableGraph(this, PlayableAsset);
        if (State != DirectorState.Stopped) _graph.Start();
    }

    protected override void Start()
    {
        if (PlayOnAwake && State == DirectorState.Stopped) Play();
    }

    protected override void Update()
    {
        if (State != DirectorState.Playing || PlayableGraph is not { } graph) return;
        var step = TimeUpdateMode switch
        {
            DirectorUpdateMode.GameTime => Engine.Time.DeltaTime,
            DirectorUpdateMode.UnscaledGameTime => Engine.Time.UnscaledDeltaTime,
            _ => 0f,
        };
        var delta = _holdFirstStep ? 0.0 : step * graph.Root.Speed;
        _holdFirstStep = false;
        Time += delta;
        var end = graph.Root.Duration;
        if (Time >= end)
        {
            switch (ExtrapolationMode)
            {
                case DirectorWrapMode.Loop when end > 0:
                    Time %= end;
                    break;
                case DirectorWrapMode.Hold:
                    Time = end;
                    break;
                default:
                    Time = end;
                    graph.Evaluate(Time, (float)delta, isEvaluation: false);
                    if (State == DirectorState.Playing && ReferenceEquals(graph, _graph)) Stop();
                    return;
            }
        }
        graph.Evaluate(Time, (float)delta, isEvaluation: false);
    }

    protected override void OnDestroy()
    {
        _graph?.Destroy();
        _graph = null;
        State = DirectorState.Stopped;
    }

    private static GameObject? Search(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            if (Search(root.Transform, name) is { } found) return found;
        }
        return null;
    }

    private static GameObject? Search(Transform transform, string name)
    {
        if (transform.GameObject.Name == name && !transform.GameObject.IsDestroyed) return transform.GameObject;
        foreach (var child in transform.Children)
        {
            if (Search(child, name) is { } found) return found;
        }
        return null;
    }
}
