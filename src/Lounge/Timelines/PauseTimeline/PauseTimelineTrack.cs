/*
 * Stops a timeline at chosen points until the user continues. Each clip resolves its resume point
 * when its playable is created, and the mixer compares every clip's weight with its last known
 * state. On entry it sets the graph's root speed to 0 and shows the resume point; on leaving it
 * only hides the point. Setting the speed back to 1 is the job of ResumeTimeline.TryResume, which
 * needs the director handed over here.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.PauseTimeline;

/// <summary>Pause points: when the timeline reaches a clip, its root speed drops to 0 and the clip's resume point shows.</summary>
public sealed class PauseTimelineTrack : TrackAsset
{
    public override Type ClipAssetType => typeof(PauseTimelineClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new PauseTimelineMixerBehaviour();
}

public sealed class PauseTimelineClip : PlayableAsset
{
    [JsonPropertyName("resumeTimelineObject")]
    public ExposedReference<ResumeTimeline> ResumeTimelineObject { get; set; }

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) =>
        new PauseTimelineBehaviour { ResumeTimelineObject = ResumeTimelineObject.Resolve(graph.Resolver) };
}

public sealed class PauseTimelineBehaviour : PlayableBehaviour
{
    /// <summary>
    /// Null when the clip's reference does not resolve; the timeline then still stops, but no point
    /// is shown.
    /// </summary>
    public ResumeTimeline? ResumeTimelineObject { get; set; }

    /// <summary>The clip had weight above 0 in the last frame.</summary>
    public bool IsPlaying { get; set; }
}

/// <summary>Holds the timeline (root speed 0) when a pause clip gains weight and shows or hides its resume point.</summary>
public class PauseTimelineMixerBehaviour : PlayableBehaviour
{
    public const string NoRootError = "[PauseTimelineMixerBehaviour] Couldn't find root playable. Something is VERY wrong.";

    private PlayableDirector? _director;

    public Playable? RootPlayable { get; private set; }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        _director ??= playable.Graph.Resolver as PlayableDirector;
        // Looked up on the first frame that has a director with a graph, then kept for the mixer's
        // lifetime.
        if (RootPlayable is null && _director is not null && _director.PlayableGraph is { } graph) RootPlayable = graph.GetRootPlayable(0);
        if (RootPlayable is null)
        {
            Log.Error(NoRootError);
            return;
        }
        for (var i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInput(i).Behaviour is not PauseTimelineBehaviour behaviour) continue;
            var playing = playable.GetInputWeight(i) > 0f;
            // Only a change of state goes further. After a resume the playhead is still inside the
            // clip, and acting on every frame would set the speed to 0 again at once.
            if (playing == behaviour.IsPlaying) continue;
            behaviour.IsPlaying = playing;
            PauseTimelineBehaviourChanged(behaviour);
        }
    }

    public virtual void PauseTimelineBehaviourChanged(PauseTimelineBehaviour behaviour)
    {
        if (RootPlayable is null)
        {
            Log.Error(NoRootError);
            return;
        }
        if (behaviour.IsPlaying) RootPlayable.Speed = 0;
        if (behaviour.ResumeTimelineObject is { } point && point)
        {
            // Set before the activation below, because enabling the point can announce it to
            // listeners, which may then read its director.
            point.Director = _director;
            point.GameObject.SetActive(behaviour.IsPlaying);
        }
        // Lowers the controller's flag on entry only; leaving the clip does not raise it again.
        if (behaviour.IsPlaying && SceneTimelineController.DoesInstanceExist() is { } controller) controller.IsTimelinePlaying = false;
    }
}
