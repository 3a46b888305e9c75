/*
 * Supplies the shared set-up for timeline tests: a rig holding one entered device with a director,
 * and probe types that record what the timeline system calls. The probe track's mixer stores a row
 * of input weights per processed frame, while clip behaviours append their play and pause
 * callbacks to a list that a test can share with the track.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.Timelines;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Timelines;

/// <summary>A device entered for the test with a director in its scene; frames advance the harness clock.</summary>
internal sealed class TimelineRig : IDisposable
{
    private readonly DeviceRuntime.Scope _scope;

    public TimelineRig()
    {
        Harness = new DeviceHarness(9, frameSeconds: 0.1f);
        Device = Harness.AddHost();
        // Must come before the director is created: the new GameObject belongs to the device
        // entered at that moment. The scope stays open until Dispose, so test code can use Time
        // and GameObject directly.
        _scope = Device.Runtime.Enter();
        Director = new GameObject("Director").AddComponent<PlayableDirector>();
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public PlayableDirector Director { get; }
    public List<string> Events { get; } = [];

    public IEnumerable<LogEntry> Warnings => Device.Log.Entries.Where(e => e.Level == LogLevel.Warning);

    /// <summary>
    /// Subscribes anew on each call, so a second call would record every notification twice.
    /// </summary>
    public void Watch()
    {
        Director.Played += _ => Events.Add("played");
        Director.Paused += _ => Events.Add("paused");
        Director.Stopped += _ => Events.Add("stopped");
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Harness.Frame();
    }

    public void Dispose()
    {
        // Leaves the device before the harness that owns it is disposed.
        _scope.Dispose();
        Harness.Dispose();
    }
}

/// <summary>A track whose mixer records each frame's input weights and whose clips record their callbacks.</summary>
internal sealed class ProbeTrack : TrackAsset
{
    public List<float[]> Weights { get; } = [];
    public List<string> Calls { get; } = [];

    public override Type ClipAssetType => typeof(ProbeClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new Mixer(this);

    private sealed class Mixer(ProbeTrack track) : PlayableBehaviour
    {
        /// <summary>
        /// Copies the weights into a new array, so rows already recorded keep their values when
        /// later frames change the inputs. With two clips and the first active, the row is [1, 0].
        /// </summary>
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData) =>
            track.Weights.Add([.. Enumerable.Range(0, playable.InputCount).Select(playable.GetInputWeight)]);

        public override void OnPlayableDestroy(Playable playable) => track.Calls.Add("mixer destroyed");
    }
}

internal sealed class ProbeClip : PlayableAsset
{
    public string Tag { get; set; } = "";

    /// <summary>
    /// Keeps the recording list out of the JSON form, where Tag is the only member of this class a
    /// timeline file sets.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<string> Calls { get; set; } = [];

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new Behaviour(this);

    /// <summary>
    /// Reads the list and tag through the clip on each callback, so what is assigned before
    /// playback is what gets used.
    /// </summary>
    private sealed class Behaviour(ProbeClip clip) : PlayableBehaviour
    {
        public override void OnBehaviourPlay(Playable playable, FrameData info) => clip.Calls.Add("play " + clip.Tag);

        public override void OnBehaviourPause(Playable playable, FrameData info) => clip.Calls.Add("pause " + clip.Tag);
    }
}
