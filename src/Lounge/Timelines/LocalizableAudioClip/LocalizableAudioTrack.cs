using Lounge.Engine.Timelines;

namespace Lounge.Timelines.LocalizableAudioClip;

/// <summary>The narration track: an audio track whose clips name their recording by localisation key.</summary>
public sealed class LocalizableAudioTrack : AudioTrack
{
    public override Type ClipAssetType => typeof(LocalizableAudioClipPlayableAsset);
}

/// <summary>Kept for content that names it; the track mixes its audio as any audio track does.</summary>
public sealed class LocalizableAudioClipMixerBehaviour;
