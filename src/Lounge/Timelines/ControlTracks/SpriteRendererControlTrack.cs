/*
 * Drives the transparency of sprites from timeline clips. A clip looks up its scene sprite when
 * its playable is created, and the track's mixer then writes the alphas on each processed frame
 * from the input weights. Only the colour's W changes; its other channels are kept.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.ControlTracks;

/// <summary>Shows and hides sprites: each clip sets its sprite's alpha to weight × its maximum alpha.</summary>
public sealed class SpriteRendererControlTrack : TrackAsset
{
    public override Type ClipAssetType => typeof(SpriteRendererControlClip);

    /// <summary>
    /// The sprites come from the clips and not from a track binding, so the mixer ignores
    /// playerData.
    /// </summary>
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new SpriteControlMixerBehaviour();
}

public sealed class SpriteRendererControlClip : PlayableAsset
{
    [JsonPropertyName("spriteRenderer")]
    public ExposedReference<SpriteRenderer> SpriteRenderer { get; set; }

    [JsonPropertyName("maxAlphaValue")]
    public float MaxAlphaValue { get; set; } = 1f;

    /// <summary>
    /// The maximum is clamped on the way in: 1.5 in the data becomes 1, and -0.2 becomes 0.
    /// </summary>
    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new SpriteRendererControlBehaviour
    {
        SpriteRenderer = SpriteRenderer.Resolve(graph.Resolver),
        MaxAlphaValue = Math.Clamp(MaxAlphaValue, 0f, 1f),
    };
}

public sealed class SpriteRendererControlBehaviour : PlayableBehaviour
{
    public SpriteRenderer? SpriteRenderer { get; set; }

    public float MaxAlphaValue { get; set; } = 1f;
}

/// <summary>Every controlled sprite first goes to alpha 0, then each input in order sets its own (the later wins).</summary>
public sealed class SpriteControlMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playable.InputCount == 0) return;
        for (var i = 0; i < playable.InputCount; i++)
        {
            // The second test skips a sprite that is set but no longer alive in the engine.
            if (playable.GetInput(i).Behaviour is SpriteRendererControlBehaviour { SpriteRenderer: { } sprite } && sprite)
                sprite.Color = sprite.Color with { W = 0f };
        }
        for (var i = 0; i < playable.InputCount; i++)
        {
            // A weight of 0.5 with a maximum of 0.8 gives an alpha of 0.4.
            if (playable.GetInput(i).Behaviour is SpriteRendererControlBehaviour { SpriteRenderer: { } sprite } clip && sprite)
                sprite.Color = sprite.Color with { W = playable.GetInputWeight(i) * clip.MaxAlphaValue };
        }
    }
}
