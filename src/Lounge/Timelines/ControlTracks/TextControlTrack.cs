using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Timelines.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.ControlTracks;

/// <summary>Shows and hides text elements by clip weight and drives their karaoke with the time since each became visible.</summary>
public class TextControlTrack : TrackAsset
{
    public override Type ClipAssetType => typeof(TextControlClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new TextControlMixerBehaviour();
}

public sealed class TextControlClip : PlayableAsset
{
    [JsonPropertyName("text")]
    public ExposedReference<Text> Text { get; set; }

    [JsonPropertyName("karaokeHighlightControl")]
    public ExposedReference<KaraokeHighlightControl> KaraokeHighlightControl { get; set; }

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) => new TextControlBehaviour
    {
        Text = Text.Resolve(graph.Resolver),
        KaraokeHighlightControl = KaraokeHighlightControl.Resolve(graph.Resolver),
    };
}

public sealed class TextControlBehaviour : PlayableBehaviour
{
    private CanvasGroup? _canvasGroup;

    public Text? Text { get; set; }

    public KaraokeHighlightControl? KaraokeHighlightControl { get; set; }

    /// <summary>The text's canvas group, added to its object on first use when it has none.</summary>
    public CanvasGroup? CanvasGroup
    {
        get
        {
            if (!_canvasGroup && Text) _canvasGroup = Text!.GameObject.GetOrAddComponent<CanvasGroup>();
            return _canvasGroup;
        }
    }
}

/// <summary>
/// For every input with a text: canvas alpha = weight, the text enabled while the weight is above 0; the karaoke
/// time, one start for the whole mixer, restarts whenever a text becomes enabled.
/// </summary>
public sealed class TextControlMixerBehaviour : PlayableBehaviour
{
    private double _startTime;
    private Text? _lastText;
    private KaraokeHighlightControl? _lastHighlight;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var now = playable.Time;
        for (var i = 0; i < playable.InputCount; i++)
        {
            if (playable.GetInput(i).Behaviour is not TextControlBehaviour { Text: { } text } clip || !text) continue;
            var weight = playable.GetInputWeight(i);
            if (clip.CanvasGroup is { } group) group.Alpha = weight;
            text.Color = text.Color.WithAlpha(1f);
            var enable = weight > float.Epsilon;
            if (text.Enabled != enable)
            {
                text.Enabled = enable;
                if (enable) _startTime = now;
            }
            if (!text.Enabled) continue;
            if (!ReferenceEquals(text, _lastText))
            {
                _lastText = text;
                _lastHighlight = text.GetComponent<KaraokeHighlightControl>();
            }
            if (_lastHighlight) _lastHighlight!.ExternalUpdate((float)(now - _startTime));
        }
    }
}
