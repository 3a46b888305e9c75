/*
 * Drives numbers in the scene from timeline clips. Each clip resolves its target object to a
 * receiver when its playable is created and copies its settings into a behaviour. On every frame
 * the track's mixer walks these behaviours in input order, turns weight or clip time into a value
 * and hands it to the receiver. Several clips may share one receiver, so the mixer records who was
 * served in the frame to keep idle clips from overwriting an active one.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.NumberPlayables;

/// <summary>Animates single numbers: each clip drives one receiver between its inactive and active values.</summary>
public sealed class FloatControlTrack : TrackAsset
{
    public override Type ClipAssetType => typeof(FloatControlClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new FloatControlMixerBehaviour();
}

public sealed class FloatControlClip : PlayableAsset
{
    /// <summary>The object whose first receiver behaviour this clip drives.</summary>
    [JsonPropertyName("receiver")]
    public ExposedReference<GameObject> FloatPlayableReceiver { get; set; }

    [JsonPropertyName("inactiveValue")]
    public float InactiveValue { get; set; }

    [JsonPropertyName("activeValue")]
    public float ActiveValue { get; set; } = 1f;

    [JsonPropertyName("postPlaybackState")]
    public PostPlaybackState PostPlaybackState { get; set; } = PostPlaybackState.Inactive;

    [JsonPropertyName("useAnimationCurveToAnimate")]
    public bool UseAnimationCurveToAnimate { get; set; }

    /// <summary>
    /// Left out of the serialised clip, so unless code assigns another curve, the value eases from
    /// 0 at the clip's start to 1 at its end.
    /// </summary>
    [JsonIgnore]
    public AnimationCurve TransitionCurve { get; set; } = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        var target = FloatPlayableReceiver.Resolve(graph.Resolver);
        IFloatPlayableReceiver? receiver = null;
        if (target is not null)
        {
            // The first matching component in the object's order wins. With no target or no match
            // the receiver stays null, and the mixer passes over the clip.
            foreach (var component in target.Components)
            {
                if (component is not IFloatPlayableReceiver found) continue;
                receiver = found;
                break;
            }
        }
        return new FloatControlPlayableBehaviour
        {
            Receiver = receiver,
            InactiveValue = InactiveValue,
            ActiveValue = ActiveValue,
            PostPlaybackState = PostPlaybackState,
            UseAnimationCurveToAnimate = UseAnimationCurveToAnimate,
            TransitionCurve = TransitionCurve,
        };
    }
}

/// <summary>
/// Holds one clip's settings for the mixer, which does all the per-frame work.
/// </summary>
public sealed class FloatControlPlayableBehaviour : PlayableBehaviour
{
    public IFloatPlayableReceiver? Receiver { get; set; }

    public float InactiveValue { get; set; }

    public float ActiveValue { get; set; } = 1f;

    public PostPlaybackState PostPlaybackState { get; set; } = PostPlaybackState.Inactive;

    public bool UseAnimationCurveToAnimate { get; set; }

    public AnimationCurve TransitionCurve { get; set; } = AnimationCurve.EaseInOut(0, 0, 1, 1);
}

/// <summary>
/// Each clip with weight sets its receiver's value (by weight, or from its curve over the clip's normalised time);
/// a clip without weight gives its post-playback value unless its receiver already got one this frame.
/// </summary>
public sealed class FloatControlMixerBehaviour : PlayableBehaviour
{
    /// <summary>
    /// Both lists describe the current frame only and are cleared at its start; they are fields so
    /// that their storage is reused.
    /// </summary>
    private readonly List<IFloatPlayableReceiver> _activeReceiverList = [];
    private readonly List<IFloatPlayableReceiver> _inactiveReceiverList = [];

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        _activeReceiverList.Clear();
        _inactiveReceiverList.Clear();
        for (var i = 0; i < playable.InputCount; i++)
        {
            var input = playable.GetInput(i);
            if (input.Behaviour is not FloatControlPlayableBehaviour { Receiver: { } receiver } clip) continue;
            // The interface type has no engine truth test, so the receiver is viewed as an engine
            // object to skip one that was destroyed while still referenced.
            if (receiver is EngineObject o && !o) continue;
            var weight = playable.GetInputWeight(i);
            if (!FloatTolerance.IsZero(weight))
            {
                _activeReceiverList.Add(receiver);
                // With a curve, the weight only decides that the clip is active, and the curve's
                // output is sent as it is, without scaling to the inactive and active values.
                // Otherwise the weight blends them: inactive 2, active 6 and weight 0.25 give 2 +
                // 0.25 * 4 = 3.
                var value = clip.UseAnimationCurveToAnimate
                    ? clip.TransitionCurve.Evaluate((float)(input.Time / input.Duration))
                    : clip.InactiveValue + Math.Clamp(weight, 0f, 1f) * (clip.ActiveValue - clip.InactiveValue);
                receiver.SetFloatPlayableValue(value);
                continue;
            }
            // Among idle clips of one receiver the first in input order decides. An active clip
            // further on is not known yet here, but it writes later in the same pass, so its value
            // is the one that stays.
            if (_activeReceiverList.Contains(receiver) || _inactiveReceiverList.Contains(receiver)) continue;
            _inactiveReceiverList.Add(receiver);
            // Weight is also zero before a clip begins, so these values apply then too. Any other
            // state writes nothing and the receiver keeps its value, yet it still counts as
            // served, which stops later idle clips from writing.
            switch (clip.PostPlaybackState)
            {
                case PostPlaybackState.Inactive:
                    receiver.SetFloatPlayableValue(clip.InactiveValue);
                    break;
                case PostPlaybackState.Active:
                    receiver.SetFloatPlayableValue(clip.ActiveValue);
                    break;
            }
        }
    }
}
