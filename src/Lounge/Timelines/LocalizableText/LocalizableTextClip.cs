using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.LocalizableText;

/// <summary>A text clip: the key group and the key of its text (full key: group/key).</summary>
public sealed class LocalizableTextClip : PlayableAsset
{
    [JsonPropertyName("spreadsheetKey")]
    public string SpreadsheetKey { get; set; } = "";

    [JsonPropertyName("textKey")]
    public string TextKey { get; set; } = "";

    [JsonIgnore]
    public LocalizableTextTrack? ParentTrack { get; set; }

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner) =>
        new LocalizableTextBehaviour { SpreadsheetKey = SpreadsheetKey, TextKey = TextKey };
}
