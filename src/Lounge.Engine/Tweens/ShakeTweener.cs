using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>
/// Moves the value through random offsets around its start and back to it: about vibrato points per second, each
/// heading roughly opposite the previous one (randomness in degrees widens the turn), shrinking to the end when
/// fading out. The points come from the device's seeded random source, so a run repeats with its seed.
/// </summary>
internal sealed class ShakeTweener : Vector3PathTweener
{
    private const int MaxPoints = 2000;

    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly int _seed;
    private Vector3[]? _points;

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(getter, setter, duration)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _seed = DeviceRuntime.CurrentOrThrow.Random.Next();
        ApplyAtOnceIfInstant();
    }

    private protected override Vector3 ValueAt(float eased)
    {
        var points = _points ??= BuildPoints();
        var segments = points.Length - 1;
        var x = Math.Clamp(eased, 0f, 1f) * segments;
        var i = Math.Min((int)x, segments - 1);
        return Start + Vector3.Lerp(points[i], points[i + 1], x - i);
    }

    private Vector3[] BuildPoints()
    {
        var segments = Math.Clamp((int)(_vibrato * Duration), 2, MaxPoints);
        var points = new Vector3[segments + 1];
        var random = new Random(_seed);
        var flat = _strength.Z == 0f;
        var spread = _randomness / 180f;
        var direction = RandomDirection(random, flat);
        for (var i = 1; i < segments; i++)
        {
            var turned = -direction * (1f - spread) + RandomDirection(random, flat) * spread * 2f;
            direction = turned.LengthSquared() > 1e-8f ? Vector3.Normalize(turned) : -direction;
            var size = _fadeOut ? (segments - i) / (float)segments : 1f;
            points[i] = direction * _strength * size;
        }
        return points;
    }

    private static Vector3 RandomDirection(Random random, bool flat)
    {
        var angle = random.NextSingle() * MathF.Tau;
        if (flat) return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        var z = random.NextSingle() * 2f - 1f;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
