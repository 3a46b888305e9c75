namespace Lounge.Engine.Tweens;

/// <summary>A tween of a float, a <see cref="System.Numerics.Vector2"/>, a <see cref="System.Numerics.Vector3"/> or a <see cref="Color"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tweener where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        TweenValues.EnsureSupported<T>();
        _getter = getter;
        _setter = setter;
        _end = endValue;
        ApplyAtOnceIfInstant();
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Plays from the end value to the current value instead; the target jumps to the end value now.</summary>
    public Tweener<T> From()
    {
        ThrowIfStarted();
        var current = AppliedAtOnce ? _start : _getter();
        return SetFrom(_end, current, setImmediately: true);
    }

    /// <summary>Plays from <paramref name="fromValue"/> to the end value, jumping there now unless told otherwise.</summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true)
    {
        ThrowIfStarted();
        return SetFrom(fromValue, _end, setImmediately);
    }

    private Tweener<T> SetFrom(T from, T to, bool setImmediately)
    {
        _start = from;
        _end = to;
        StartCaptured = ExplicitStart = true;
        ClearInstantApply();
        if (setImmediately) _setter(TweenValues.Lerp(from, from, 0f, Snapping));
        return this;
    }

    private protected override void CaptureStart() => _start = _getter();

    private protected override void Evaluate(float eased) => _setter(TweenValues.Lerp(_start, _end, eased, Snapping));
}
