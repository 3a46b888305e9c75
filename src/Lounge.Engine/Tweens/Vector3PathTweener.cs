using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>A vector tween whose value follows a shape from the start value (punch, shake, jump).</summary>
internal abstract class Vector3PathTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;

    private protected Vector3PathTweener(Func<Vector3> getter, Action<Vector3> setter, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        // The shapes carry their own rhythm; an ease on top is the caller's choice.
        Ease = Ease.Linear;
    }

    private protected Vector3 Start { get; private set; }

    private protected abstract Vector3 ValueAt(float eased);

    private protected override void CaptureStart() => Start = _getter();

    private protected override void Evaluate(float eased) => _setter(TweenValues.Lerp(ValueAt(eased), Vector3.Zero, 0f, Snapping));
}
