namespace Lounge.Engine.Tweens;

/// <summary>
/// A tween of one value over time. The start value is read when the tween first starts (after its delay) unless
/// <c>From</c> gave it. A tween of length 0 without a delay writes its end value inside the creating call; its
/// callbacks run on its first step.
/// </summary>
public abstract class Tweener : Tween
{
    private readonly float _duration;
    private bool _appliedAtOnce;

    private protected Tweener(float duration)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), "A tween's duration must be 0 or more.");
        _duration = float.IsPositiveInfinity(duration) ? float.MaxValue : duration;
    }

    public override float Duration => _duration;

    /// <summary>Values are rounded to whole numbers (pixel-exact movement).</summary>
    internal bool Snapping { get; set; }

    /// <summary>The start value is known: read at the first start or given by From.</summary>
    private protected bool StartCaptured { get; set; }

    /// <summary>The start value came from From and is never read again.</summary>
    private protected bool ExplicitStart { get; set; }

    private protected bool AppliedAtOnce => _appliedAtOnce;

    /// <summary>Reads the target's current value as the start.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at an eased progress (0 = start, 1 = end; beyond for overshooting eases).</summary>
    private protected abstract void Evaluate(float eased);

    private protected void ApplyAtOnceIfInstant()
    {
        if (_duration > 0) return;
        CaptureStart();
        StartCaptured = true;
        Evaluate(1f);
        _appliedAtOnce = true;
    }

    /// <summary>A zero-length tween that is delayed or put in a sequence must not show its end value early.</summary>
    internal void UndoInstantApply()
    {
        if (!_appliedAtOnce) return;
        _appliedAtOnce = false;
        Evaluate(0f);
        StartCaptured = ExplicitStart;
    }

    private protected void ClearInstantApply() => _appliedAtOnce = false;

    private protected void ThrowIfStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A tween's start value cannot change once it has started.");
    }

    internal override void OnAddedToSequence() => UndoInstantApply();

    private protected override void OnFirstStart()
    {
        if (StartCaptured) return;
        CaptureStart();
        StartCaptured = true;
    }

    private protected override void Render(double previous, double current, bool callbacks) => Evaluate(EaseAt(Progress(current)));

    internal override void Rewind()
    {
        base.Rewind();
        if (StartCaptured) Evaluate(EaseAt(0f));
    }

    private float Progress(double elapsed)
    {
        if (_duration <= 0) return 1f;
        var (loop, position) = LoopAt(elapsed);
        var progress = (float)(position / _duration);
        return IsBackward(loop) ? 1f - progress : progress;
    }
}
