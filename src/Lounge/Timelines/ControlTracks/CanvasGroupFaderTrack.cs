using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.ControlTracks;

/// <summary>Fades one bound canvas group by its clips' weights.</summary>
public sealed class CanvasGroupFaderTrack : TrackAsset
{
    [JsonPropertyName("defaultAlpha")]
    [JsonInclude]
    internal float _defaultAlpha = 1f;

    public override Type? BindingType => typeof(CanvasGroup);

    public override Type ClipAssetType => typeof(CanvasGroupFaderClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) =>
        new CanvasGroupFaderMixerBehaviour { DefaultAlpha = _defaultAlpha };
}

/// <summary>A fader clip: the alpha its behaviour applies at full weight.</summary>
public sealed class CanvasGroupFaderClip : PlayableAsset
{
    [JsonPropertyName("template")]
    public CanvasGroupFaderBehaviour template { get; set; } = new();

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new CanvasGroupFaderBehaviour { Alpha = template.Alpha };
}

public sealed class CanvasGroupFaderBehaviour : PlayableBehaviour
{
    [JsonPropertyName("alpha")]
    public float Alpha { get; set; } = 1f;
}

/// <summary>
/// Alpha = Σ weightᵢ × Alphaᵢ (not divided by the total weight), or the default alpha when no clip has weight; the
/// default comes back when the graph is torn down.
/// </summary>
public sealed class CanvasGroupFaderMixerBehaviour : PlayableBehaviour
{
    private CanvasGroup? _canvasGroup;

    public float DefaultAlpha { get; set; } = 1f;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        _canvasGroup = playerData as CanvasGroup;
        if (!_canvasGroup) return;
        var total = 0f;
        var alpha = 0f;
        for (var i = 0; i < playable.InputCount; i++)
        {
            var weight = playable.GetInputWeight(i);
            total += weight;
            if (playable.GetInput(i).Behaviour is CanvasGroupFaderBehaviour clip) alpha += weight * clip.Alpha;
        }
        _canvasGroup!.Alpha = FloatTolerance.IsZero(total) ? DefaultAlpha : alpha;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        if (_canvasGroup) _canvasGroup!.Alpha = DefaultAlpha;
    }
}
