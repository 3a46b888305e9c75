/*
 * Turns a rotation from the value read when the start is captured to a fixed end. The start and
 * end are each kept as a quaternion and as Euler angles, and the mode picks which pair Evaluate
 * blends.
 */
using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>A rotation tween to Euler angles in degrees, by the shortest path or through the angles as given.</summary>
internal sealed class RotationTweener : Tweener
{
    private readonly Func<Quaternion> _getter;
    private readonly Action<Quaternion> _setter;
    private readonly Vector3 _endEuler;
    private readonly Quaternion _end;
    private readonly RotateMode _mode;
    private Quaternion _start;
    private Vector3 _startEuler;

    public RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _endEuler = endEuler;
        _end = EulerAngles.ToQuaternion(endEuler);
        _mode = mode;
        ApplyAtOnceIfInstant();
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        // Angles read back lie in 0..360: a start of -90 becomes 270, so FastBeyond360 to 0 turns
        // back through 270 degrees.
        _startEuler = EulerAngles.FromQuaternion(_start);
    }

    private protected override void Evaluate(float eased) =>
        _setter(_mode == RotateMode.Fast
            ? Quaternion.Normalize(Quaternion.Slerp(_start, _end, eased))
            : EulerAngles.ToQuaternion(_startEuler + (_endEuler - _startEuler) * eased));
}
