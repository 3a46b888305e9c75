using System.Text.Json.Serialization;

namespace Lounge.Platform.Attribution;

/// <summary>What one installation keeps between runs, as the vendor does: the tracking switch, the custom user id and the global properties.</summary>
internal sealed class SingularState
{
    [JsonPropertyName("trackingStopped")]
    public bool TrackingStopped { get; set; }

    [JsonPropertyName("customUserId")]
    public string? CustomUserId { get; set; }

    [JsonPropertyName("globalProperties")]
    public Dictionary<string, string> GlobalProperties { get; set; } = new(StringComparer.Ordinal);
}
