using System.Text.Json.Serialization;
using Lounge.Party.Configuration;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav's settings: the boat's and each lane's health, the lane damage of each shape that reaches the top,
/// the points of a hit and the number a damaged lane shows (never added to a score). One playing phase: no rounds.
/// </summary>
public sealed class DuvadOrizavConfiguration : MiniGameConfiguration
{
#pragma warning disable IDE1006 // the names the catalogue files use
    [JsonInclude, JsonPropertyName("boatMaxHealth"), JsonPropertyOrder(20)]
    internal float _boatMaxHealth = 1000f;

    [JsonInclude, JsonPropertyName("laneMaxHealth"), JsonPropertyOrder(21)]
    internal float _laneMaxHealth = 150f;

    [JsonInclude, JsonPropertyName("damagePerShape"), JsonPropertyOrder(22)]
    internal float _damagePerShape = 50f;

    [JsonInclude, JsonPropertyName("scorePerShape"), JsonPropertyOrder(23)]
    internal int _scorePerShape = 100;

    [JsonInclude, JsonPropertyName("penaltyScorePerShape"), JsonPropertyOrder(24)]
    internal int _penaltyScorePerShape = -200;
#pragma warning restore IDE1006

    [JsonIgnore]
    public float BoatMaxHealth => _boatMaxHealth;

    [JsonIgnore]
    public float LaneMaxHealth => _laneMaxHealth;

    [JsonIgnore]
    public float DamagePerShape => _damagePerShape;

    [JsonIgnore]
    public int ScorePerShape => _scorePerShape;

    [JsonIgnore]
    public int PenaltyScorePerShape => _penaltyScorePerShape;

    /// <summary>Why these values cannot be played, or null: the healths must be above 0, the damage not below 0.</summary>
    public string? Validate()
    {
        if (!(_boatMaxHealth > 0) || !float.IsFinite(_boatMaxHealth)) return $"the boat's health must be above 0, not {_boatMaxHealth}";
        if (!(_laneMaxHealth > 0) || !float.IsFinite(_laneMaxHealth)) return $"a lane's health must be above 0, not {_laneMaxHealth}";
        if (!(_damagePerShape >= 0) || !float.IsFinite(_damagePerShape)) return $"the damage per shape must be 0 or more, not {_damagePerShape}";
        return null;
    }
}

/// <summary>DuvadOrizav's catalogue asset.</summary>
public sealed class DuvadOrizavConfigurationSO : MiniGameConfigurationSO<DuvadOrizavConfiguration>;
