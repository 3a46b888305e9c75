using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>
/// Pushes the value out by a vector and lets it swing back to where it was: vibrato + 1 half swings of shrinking
/// size, the backward ones scaled by the elasticity (0 never passes the start, 1 swings as far back as forward).
/// </summary>
internal sealed class PunchTweener : Vector3PathTweener
{
    private readonly Vector3 _punch;
    private readonly int _halfSwings;
    private readonly float _elasticity;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration)
    {
        _punch = punch;
        _halfSwings = Math.Max(0, vibrato) + 1;
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        ApplyAtOnceIfInstant();
    }

    private protected override Vector3 ValueAt(float eased) => Start + _punch * Wave(eased);

    private float Wave(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var x = t * _halfSwings;
        var k = MathF.Floor(x);
        var size = 1f - k / _halfSwings;
        var sign = (int)k % 2 == 0 ? 1f : -_elasticity;
        return MathF.Sin(MathF.PI * (x - k)) * size * sign;
    }
}
