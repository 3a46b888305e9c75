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

    public override PlayableBehaviour? CreatePlayable(PlayableGraph graph, GameObject owner)
    {
        // In the content editor a new clip takes its keys from its track's template.
        if (Application.IsEditor && SpreadsheetKey.Length == 0 && TextKey.Length == 0 && ParentTrack is { } track)
        {
            SpreadsheetKey = track.SpreadsheetKey;
            TextKey = track.TextTemplateKey + "_" + track.Clips.Count.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
        return new LocalizableTextBehaviour { SpreadsheetKey = SpreadsheetKey, TextKey = TextKey };
    }
}
