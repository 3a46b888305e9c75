/*
 * Holds what is needed to resolve a short link later: CreateShortLink saves it under the link's
 * code, and Resolve loads it by that code when the link is opened.
 */
using System.Text.Json.Serialization;

namespace Lounge.Platform.Attribution;

/// <summary>One created short link, kept as "attribution/short-links/&lt;code&gt;.json".</summary>
internal sealed class ShortLinkRecord
{
    [JsonPropertyName("shortLink")]
    public string ShortLink { get; set; } = "";

    /// <summary>
    /// Resolve treats an empty value as if no record existed and falls back to the opened link.
    /// </summary>
    [JsonPropertyName("baseLink")]
    public string BaseLink { get; set; } = "";

    [JsonPropertyName("referrerName")]
    public string? ReferrerName { get; set; }

    [JsonPropertyName("referrerId")]
    public string? ReferrerId { get; set; }

    [JsonPropertyName("passthrough")]
    public Dictionary<string, string> Passthrough { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("createdUtc")]
    public DateTime CreatedUtc { get; set; }

    [JsonPropertyName("installation")]
    public string Installation { get; set; } = "";
}
