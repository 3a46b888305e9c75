using System.Text.Json.Serialization;

namespace Lounge.Platform.Embrace;

/// <summary>What one installation keeps between sessions: the permanent session properties and the user.</summary>
internal sealed class EmbraceState
{
    [JsonPropertyName("permanentProperties")]
    public Dictionary<string, string> PermanentProperties { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("userIdentifier")]
    public string? UserIdentifier { get; set; }

    [JsonPropertyName("userEmail")]
    public string? UserEmail { get; set; }
}
