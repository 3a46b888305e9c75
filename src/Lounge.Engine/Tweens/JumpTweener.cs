using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>Moves the value to an end point in a number of hops, each an arc rising <c>power</c> above the straight path.</summary>
internal sealed class JumpTweener : Vector3PathTweener
{
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(getter, setter, duration)
    {
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        ApplyAtOnceIfInstant();
    }

    private protected override Vector3 ValueAt(float eased)
    {
        var arc = 0f;
        if (eased > 0f && eased < 1f)
        {
            var x = eased * _jumps;
            var f = x - MathF.Floor(x);
            arc = 4f * f * (1f - f);
        }
        return Start + (_end - Start) * eased + Vector3.UnitY * (_power * arc);
    }
}
