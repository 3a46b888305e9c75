/*
 * Creates the mixer for a track of text clips and links each clip back to its track, from which a
 * clip with two empty keys takes its keys in the content editor.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;

namespace Lounge.Timelines.LocalizableText;

/// <summary>Narration text, one key per clip, shown on the scene's <see cref="LocalizableTextSingleton"/>.</summary>
public sealed class LocalizableTextTrack : TrackAsset
{
    [JsonPropertyName("spreadsheetKey")]
    public string SpreadsheetKey { get; set; } = "";

    [JsonPropertyName("textTemplateKey")]
    public string TextTemplateKey { get; set; } = "";

    public override Type ClipAssetType => typeof(LocalizableTextClip);

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount)
    {
        // The link is not serialised, so it is set again with each new mixer. Through it a clip
        // reads the track's template and clip count: template "intro" with three clips gives
        // "intro_03".
        foreach (var clip in Clips)
        {
            if (clip.Asset is LocalizableTextClip text) text.ParentTrack = this;
        }
        return new LocalizableTextMixer();
    }
}
