using System.Text.Json.Serialization;

namespace Lounge.Services.FeatureControls;

/// <summary>How far a feature is released; only <see cref="Production"/> counts as available.</summary>
public enum FeatureReleaseStatus
{
    Unavailable = -1,
    EditorOnly = 0,
    Development = 1,
    ClosedTest = 2,
    Production = 3,
}

/// <summary>One element of a flag's remote JSON: a language name (or "Any") and its status.</summary>
public sealed class FeatureFlagLanguageConfig
{
    [JsonPropertyName("Language")]
    public string? Language { get; set; }

    [JsonPropertyName("Status")]
    public FeatureReleaseStatus ReleaseStatus { get; set; }
}
