using System.Text.Json.Serialization;
using Lounge.Framework.Core;
using Lounge.Engine.Logging;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// The wave controller's numbers, kept as data (data/games/zovovuvaroru/waves.json): the live-enemy cap and its
/// bound, the base count and interval of a wave, the curves' repeat period and the three difficulty curves.
/// </summary>
public sealed class WaveSettings
{
    public const string AssetKey = "games/zovovuvaroru/waves";

    [JsonPropertyName("maxEnemiesAlive")]
    public int MaxEnemiesAlive { get; init; } = 50;

    /// <summary>Wave starts raise the live cap by <see cref="MaxEnemiesAliveStep"/> up to this bound.</summary>
    [JsonPropertyName("maxEnemiesAliveBound")]
    public int MaxEnemiesAliveBound { get; init; } = 200;

    [JsonPropertyName("maxEnemiesAliveStep")]
    public int MaxEnemiesAliveStep { get; init; } = 5;

    [JsonPropertyName("enemyCountBase")]
    public int EnemyCountBase { get; init; } = 20;

    [JsonPropertyName("enemySpawnRateSpanBase")]
    public float EnemySpawnRateSpanBase { get; init; } = 2f;

    /// <summary>The shortest wait between two spawns: an interval the curves bring to zero or below is raised to it.</summary>
    [JsonPropertyName("minimumSpawnInterval")]
    public float MinimumSpawnInterval { get; init; } = 0.1f;

    [JsonPropertyName("curvesRepeatThreshold")]
    public int CurvesRepeatThreshold { get; init; } = 10;

    [JsonPropertyName("enemyCountWaveCurve")]
    public WaveCurve EnemyCountWaveCurve { get; init; } = WaveCurve.Constant(0.5f);

    [JsonPropertyName("enemySpawnRateCurve")]
    public WaveCurve EnemySpawnRateCurve { get; init; } = WaveCurve.Constant(0.25f);

    [JsonPropertyName("playerCountDifficultyCurve")]
    public WaveCurve PlayerCountDifficultyCurve { get; init; } = WaveCurve.Constant(0f);

    /// <summary>The shipped settings, or the defaults with a log line when the data is missing or malformed.</summary>
    public static WaveSettings Load()
    {
        if (AssetLoader.Exists(AssetKey) && AssetLoader.Load<WaveSettings>(AssetKey) is { } loaded) return loaded.Checked();
        Log.Warning("[WaveSettings.Load] No wave settings at \"{0}\"; the defaults are used.", AssetKey);
        return new WaveSettings();
    }

    /// <summary>These settings with every number brought into a usable range.</summary>
    public WaveSettings Checked() => new()
    {
        MaxEnemiesAlive = Math.Clamp(MaxEnemiesAlive, 1, 1000),
        MaxEnemiesAliveBound = Math.Clamp(MaxEnemiesAliveBound, Math.Clamp(MaxEnemiesAlive, 1, 1000), 1000),
        MaxEnemiesAliveStep = Math.Clamp(MaxEnemiesAliveStep, 0, 100),
        EnemyCountBase = Math.Clamp(EnemyCountBase, 0, 10000),
        EnemySpawnRateSpanBase = float.IsFinite(EnemySpawnRateSpanBase) ? Math.Clamp(EnemySpawnRateSpanBase, 0f, 60f) : 2f,
        MinimumSpawnInterval = float.IsFinite(MinimumSpawnInterval) ? Math.Clamp(MinimumSpawnInterval, 0.01f, 60f) : 0.1f,
        CurvesRepeatThreshold = Math.Clamp(CurvesRepeatThreshold, 1, 10000),
        EnemyCountWaveCurve = EnemyCountWaveCurve ?? WaveCurve.Constant(0.5f),
        EnemySpawnRateCurve = EnemySpawnRateCurve ?? WaveCurve.Constant(0.25f),
        PlayerCountDifficultyCurve = PlayerCountDifficultyCurve ?? WaveCurve.Constant(0f),
    };
}

/// <summary>One wave's numbers: how many enemies it spawns, the wait between two spawns and the enemies' health factor.</summary>
public readonly record struct WaveNumbers(int MaxCount, double SpawnInterval, float HealthMultiplier)
{
    /// <summary>
    /// The numbers of wave <paramref name="wave"/> with <paramref name="players"/> players: the wave curves give the
    /// base count and interval, every completed repeat period adds its share again, and the player-count curve adds
    /// enemies in proportion and health. The interval never drops below the settings' minimum.
    /// </summary>
    public static WaveNumbers For(WaveSettings settings, int wave, int players)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var countBase = settings.EnemyCountBase;
        var spanBase = settings.EnemySpawnRateSpanBase;
        var max = Ceil(settings.EnemyCountWaveCurve.Evaluate(wave) * countBase);
        double interval = spanBase - spanBase * settings.EnemySpawnRateCurve.Evaluate(wave);
        var period = Math.Max(1, settings.CurvesRepeatThreshold);
        var k = wave / period;
        float m = k * period;
        var a = settings.EnemyCountWaveCurve.Evaluate(m);
        var b = settings.EnemySpawnRateCurve.Evaluate(m);
        max += Ceil(a * k * countBase);
        interval -= b * k * spanBase;
        var e = settings.PlayerCountDifficultyCurve.Evaluate(players);
        max += Ceil(e * max);
        return new WaveNumbers(max, Math.Max(interval, settings.MinimumSpawnInterval), 1f + e);
    }

    private static int Ceil(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Ceiling(value), -1e6f, 1e6f) : 0;
}
