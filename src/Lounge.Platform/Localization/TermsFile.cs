using System.Text.Json.Serialization;

namespace Lounge.Platform.Localization;

/// <summary>The JSON form of one language file: {"language": "English", "code": "en", "terms": {key: text}}.</summary>
internal sealed class TermsFile
{
    [JsonPropertyName("language")]
    public string? Language { get; set; }

    [JsonPropertyName("code")]
    public string? Code { get; set; }

    [JsonPropertyName("terms")]
    public Dictionary<string, string>? Terms { get; set; }
}
