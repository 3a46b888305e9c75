using System.Text.Json.Serialization;
using Lounge.Engine.Audio;

namespace Lounge.Engine.Timelines;

/// <summary>
/// An audio track: plays its clips through the bound audio source, and so through the source's mixer group. The
/// first clip with weight sounds; a clip starts from its beginning when it becomes the sounding one; nothing sounds
/// between clips. A paused director pauses the source.
/// </summary>
public class AudioTrack : TrackAsset
{
    public override Type? BindingType => typeof(AudioSource);

    public override Type ClipAssetType => typeof(AudioPlayableAsset);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new AudioTrackMixer();
}

/// <summary>An audio clip asset: the sound it plays (set by content code, or by localisation) and whether it loops.</summary>
public class AudioPlayableAsset : PlayableAsset
{
    [JsonIgnore]
    public AudioClip? Clip { get; set; }

    [JsonPropertyName("loop")]
    public bool Loop { get; set; }

    /// <summary>The sound's length; infinite without a sound.</summary>
    public override double Duration => Clip is { } clip ? clip.Length : double.PositiveInfinity;

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new AudioClipBehaviour(this);
}

/// <summary>The per-clip behaviour of an audio clip: it carries the asset to the mixer.</summary>
public sealed class AudioClipBehaviour(AudioPlayableAsset asset) : PlayableBehaviour
{
    public AudioPlayableAsset Asset { get; } = asset;
}

internal sealed class AudioTrackMixer : PlayableBehaviour
{
    private AudioSource? _source;
    private AudioPlayableAsset? _sounding;
    private AudioClip? _soundingClip;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        _source = playerData as AudioSource;
        if (_source is null) return;
        AudioPlayableAsset? target = null;
        for (var i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInputWeight(i) <= 0f) continue;
            if (playable.GetInput(i).Behaviour is AudioClipBehaviour { Asset.Clip: not null } clip)
            {
                target = clip.Asset;
                break;
            }
        }
        if (target is null)
        {
            if (_sounding is not null) _source.Stop();
            _sounding = null;
            _soundingClip = null;
            return;
        }
        if (ReferenceEquals(target, _sounding) && ReferenceEquals(target.Clip, _soundingClip)) return;
        _sounding = target;
        _soundingClip = target.Clip;
        _source.Clip = target.Clip;
        _source.Loop = target.Loop;
        _source.Play();
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        if (_sounding is not null && _source) _source!.Pause();
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (_sounding is not null && _source) _source!.UnPause();
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        if (_sounding is not null && _source) _source!.Stop();
        _sounding = null;
        _soundingClip = null;
    }
}
