namespace Lounge.Engine.Timelines;

/// <summary>
/// The code behind one playable: a clip's per-clip behaviour or a track's mixer. Every callback runs on the device's
/// main thread inside the director's frame step (or an on-demand evaluation).
/// </summary>
public abstract class PlayableBehaviour
{
    /// <summary>The graph starts playing (the director plays, or a rebuilt graph of a playing director).</summary>
    public virtual void OnGraphStart(Playable playable) { }

    /// <summary>The graph stops (the director stops or the graph is torn down).</summary>
    public virtual void OnGraphStop(Playable playable) { }

    /// <summary>A clip becomes active (its span is reached, or its paused director resumes inside it).</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }

    /// <summary>A clip stops being active (its span is left, its director pauses, or the graph stops).</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }

    /// <summary>The graph is destroyed; the behaviour is not used again.</summary>
    public virtual void OnPlayableDestroy(Playable playable) { }

    /// <summary>
    /// One evaluated frame: for a clip while it is active; for a mixer every frame, after its clips, with the
    /// track's bound object as <paramref name="playerData"/> (null when the track binds nothing).
    /// </summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}
