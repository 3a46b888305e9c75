namespace Lounge.Engine.Timelines;

/// <summary>
/// A node of a playable graph: the timeline's root (inputs: one per track), a track's mixer (inputs: one per clip,
/// each with a weight 0..1 set from the clip's position and blends every frame) or a clip.
/// </summary>
public sealed class Playable
{
    private readonly List<Playable> _inputs = [];
    private readonly List<float> _weights = [];

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, TimelineClip? clip = null)
    {
        Graph = graph;
        Behaviour = behaviour;
        Clip = clip;
    }

    public PlayableGraph Graph { get; }

    public PlayableBehaviour? Behaviour { get; }

    /// <summary>The clip this playable plays, for clip playables.</summary>
    public TimelineClip? Clip { get; }

    public bool IsValid => Graph.IsValid;

    /// <summary>Speed of time through this playable; the root's speed scales the director's time step (0 holds it).</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Length in seconds; the root's duration is where the director's time ends.</summary>
    public double Duration { get; set; } = double.PositiveInfinity;

    /// <summary>Local time in seconds: the timeline's time for the root and mixers, the time since its start for a clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Whether a clip was active in the last evaluation.</summary>
    public bool IsActive { get; internal set; }

    public int InputCount => _inputs.Count;

    public Playable GetInput(int index) => _inputs[index];

    public float GetInputWeight(int index) => index >= 0 && index < _weights.Count ? _weights[index] : 0f;

    public void SetInputWeight(int index, float weight) => _weights[index] = weight;

    public T? GetBehaviour<T>() where T : PlayableBehaviour => Behaviour as T;

    internal void AddInput(Playable input, float weight = 0f)
    {
        _inputs.Add(input);
        _weights.Add(weight);
    }
}
