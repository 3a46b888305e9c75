/*
 * Holds the tunable numbers of the game's lanes, filled from JSON by property name, with initial
 * values that stand for keys the data omits. Shipped loads one copy per device through AssetLoader
 * and does not itself call Validate, so code that uses the settings has to check them separately.
 * Validate returns the first problem it meets as text, or null when the values pass. LargestGroup
 * samples the group-size curve and needs it to be present, which Validate checks.
 */
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Framework.Core;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// The content of every lane, group and ball of the scene, read from data: paces, speeds, the stand offsets of the
/// platforms, and the four difficulty curves (change per hit by hit height, speed factor, exclusive group-size bound
/// and seconds taken off the spawn interval, the last three by difficulty 1..5).
/// </summary>
public sealed class LaneSettings
{
    public const string AssetKey = "games/duvadorizav/lane";

    [JsonPropertyName("shapeBaseSpeed")] public float ShapeBaseSpeed { get; set; } = 1f;
    [JsonPropertyName("spawnInterval")] public float[] SpawnInterval { get; set; } = [4f, 6f];
    [JsonPropertyName("cannonBallSpeed")] public float CannonBallSpeed { get; set; } = 5f;
    [JsonPropertyName("cannonShotTargetRotateDuration")] public float CannonShotTargetRotateDuration { get; set; } = 0.1f;
    [JsonPropertyName("hitDistanceIndicatorRange")] public float HitDistanceIndicatorRange { get; set; } = 1f;
    [JsonPropertyName("platforms")] public int Platforms { get; set; } = 3;
    [JsonPropertyName("standOffsets")] public float[] StandOffsets { get; set; } = [0f, 0.1f, 0.2f];
    [JsonPropertyName("scoreTextAnimationDuration")] public float ScoreTextAnimationDuration { get; set; } = 0.5f;
    [JsonPropertyName("scoreTextVerticalMovement")] public float ScoreTextVerticalMovement { get; set; } = 1f;
    [JsonPropertyName("nameTextFadeDuration")] public float NameTextFadeDuration { get; set; } = 5f;
    [JsonPropertyName("shapeGroupsPerPlayerLane")] public int ShapeGroupsPerPlayerLane { get; set; } = 3;
    [JsonPropertyName("wobbleSpeed")] public float WobbleSpeed { get; set; } = 1f;
    [JsonPropertyName("wobbleMaxRange")] public float WobbleMaxRange { get; set; } = 1f;
    [JsonPropertyName("wobbleTrailAngle")] public float WobbleTrailAngle { get; set; } = 10f;
    [JsonPropertyName("initialCannonBalls")] public int InitialCannonBalls { get; set; } = 8;
    [JsonPropertyName("missDuration")] public float MissDuration { get; set; } = 5f;
    [JsonPropertyName("difficultyScaling")] public CurveData DifficultyScaling { get; set; } = CurveData.Line((0f, 0.05f), (1f, 0.35f));
    [JsonPropertyName("shapeSpeedByDifficulty")] public CurveData ShapeSpeedByDifficulty { get; set; } = CurveData.Line((1f, 1f), (5f, 2f));
    /// <summary>
    /// The bound is exclusive, so its whole part minus one is the largest group: 2 at difficulty 1
    /// gives single shapes, and 5.5 at difficulty 5 gives groups of up to 4.
    /// </summary>
    [JsonPropertyName("shapeMaxCountByDifficulty")] public CurveData ShapeMaxCountByDifficulty { get; set; } = CurveData.Line((1f, 2f), (5f, 5.5f));
    /// <summary>
    /// Seconds subtracted from the spawn interval: at difficulty 5 the default 2.5 turns 4 to 6
    /// seconds into 1.5 to 3.5.
    /// </summary>
    [JsonPropertyName("spawnIntervalOffsetByDifficulty")] public CurveData SpawnIntervalOffsetByDifficulty { get; set; } = CurveData.Line((1f, 0f), (5f, 2.5f));

    /// <summary>
    /// The ??= in Shipped keeps only a non-null result, so after a load that gave none the next
    /// read tries again.
    /// </summary>
    private static readonly DeviceLocal<LaneSettings?> s_shipped = new();

    /// <summary>The shipped settings of this device, read once; none when the file is missing or unreadable (logged).</summary>
    public static LaneSettings? Shipped => s_shipped.Value ??= AssetLoader.Load<LaneSettings>(AssetKey);

    /// <summary>Why these settings cannot be played, or none.</summary>
    public string? Validate()
    {
        if (!Positive(ShapeBaseSpeed) || !Positive(CannonBallSpeed)) return "the shapes' and the balls' speeds must be above 0";
        // The comparisons are negated so that NaN, which fails them, is rejected too. The first
        // bound needs no finite check of its own, because it is at least 0 and cannot exceed the
        // finite second one.
        if (SpawnInterval is not { Length: 2 } || !(SpawnInterval[0] >= 0) || !(SpawnInterval[1] >= SpawnInterval[0]) || !float.IsFinite(SpawnInterval[1]))
            return "the spawn interval must be [least, most] seconds with 0 <= least <= most";
        if (!(CannonShotTargetRotateDuration >= 0) || !(MissDuration >= 0) || !(HitDistanceIndicatorRange >= 0)) return "durations and ranges must be 0 or more";
        // Null is tested before the length and the contents, since JSON can set the array to null
        // despite its non-nullable type.
        if (Platforms is < 1 or > 16 || StandOffsets is null || StandOffsets.Length is 0 or > 16 || !StandOffsets.All(float.IsFinite))
            return "a lane needs 1 to 16 platforms and 1 to 16 finite stand offsets";
        if (ShapeGroupsPerPlayerLane is < 1 or > 32 || InitialCannonBalls is < 0 or > 256) return "the pools' sizes are out of range";
        if (!(WobbleMaxRange >= 0) || !float.IsFinite(WobbleSpeed) || !float.IsFinite(WobbleTrailAngle)) return "the wobble's values must be finite, its range 0 or more";
        // A null curve makes curve?.Validate() null as well, so it falls through to the "missing"
        // branch. The names match the JSON keys, which lets the message point at the entry to
        // correct.
        foreach (var (name, curve) in Curves)
            if (curve?.Validate() is { } problem) return $"the curve {name}: {problem}";
            else if (curve is null) return $"the curve {name} is missing";
        return null;
    }

    /// <summary>The largest group the size curve can ask for over the difficulties 1..5 (sampled finely), at most 4.</summary>
    public int LargestGroup()
    {
        var curve = ShapeMaxCountByDifficulty.ToCurve();
        var largest = 1;
        // The end lies slightly above 5 because repeatedly adding 0.01f drifts from the exact
        // value. A sample of 3.75 gives 3 - 1 = 2; the clamp keeps low curve values from going
        // under one shape.
        for (var d = 1f; d <= 5.0001f; d += 0.01f)
            largest = Math.Max(largest, Math.Clamp((int)MathF.Floor(curve.Evaluate(d)) - 1, 1, ShapeCatalogue.MaximumGroupSize));
        return largest;
    }

    private IEnumerable<(string, CurveData?)> Curves =>
    [
        ("difficultyScaling", DifficultyScaling), ("shapeSpeedByDifficulty", ShapeSpeedByDifficulty),
        ("shapeMaxCountByDifficulty", ShapeMaxCountByDifficulty), ("spawnIntervalOffsetByDifficulty", SpawnIntervalOffsetByDifficulty),
    ];

    /// <summary>
    /// NaN fails the first test and positive infinity the second.
    /// </summary>
    private static bool Positive(float v) => v > 0 && float.IsFinite(v);
}
