namespace Lounge.Engine.Tweens;

/// <summary>
/// An animation of the device that created it: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// It plays at once and is moved by the device's tween step (after Update, or after LateUpdate for
/// <see cref="TweenUpdateType.Late"/>) on scaled or unscaled time. It is killed when it completes, when killed by
/// hand, or, without completing, when its target object is destroyed. Chain its settings
/// (<see cref="TweenSettingsExtensions"/>) right after creating it.
/// </summary>
public abstract partial class Tween
{
    private double _elapsed;
    private double _delayLeft;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;

    private protected Tween()
    {
        var runtime = DeviceRuntime.CurrentOrThrow;
        Manager = TweenManager.For(runtime);
        StartFrame = runtime.Time.FrameCount;
        Manager.Add(this);
    }

    /// <summary>What the tween animates; killed with it (<see cref="Kill(object, bool)"/>) and when it is destroyed.</summary>
    public object? Target { get; internal set; }

    /// <summary>A free key for <see cref="Kill(object, bool)"/> and the other group operations.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds before the first start, on the tween's own clock.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>True when the tween runs on unscaled time (it moves while the time scale is 0).</summary>
    public bool IsUnscaled { get; internal set; }

    public TweenUpdateType UpdateType { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds played since the start (after the delay), over all loops.</summary>
    public double Elapsed => _elapsed;

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>Active and not paused (a delay counts as playing).</summary>
    public bool IsPlaying => !_killed && !_paused;

    internal Ease Ease { get; set; } = Ease.OutQuad;
    internal float Overshoot { get; set; } = float.NaN;
    internal float Period { get; set; } = float.NaN;
    internal Func<float, float>? Curve { get; set; }
    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? CompleteCallback { get; set; }

    internal TweenManager Manager { get; }
    /// <summary>The frame the tween was made or restarted in: it moves from the next frame on.</summary>
    internal int StartFrame { get; private set; }

    /// <summary>In the manager's list (a killed tween leaves it at the end of a step).</summary>
    internal bool Listed { get; set; }
    internal Sequence? Parent { get; set; }
    internal bool HasStarted => _started;
    internal bool IsKilled => _killed;
    internal bool IsTargetDestroyed => Target is EngineObject o && o.IsDestroyed;
    internal bool IsInfinite => Loops < 0 && Duration > 0;

    /// <summary>Seconds of all loops: 0 for a zero-length tween, infinity for endless loops.</summary>
    internal double FullDuration
    {
        get
        {
            var d = Duration;
            if (d <= 0) return 0;
            return Loops < 0 ? double.PositiveInfinity : (double)d * Loops;
        }
    }

    /// <summary>Holds the tween where it is. A tween inside a sequence follows its sequence instead.</summary>
    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> its completion never runs; with it the tween first
    /// jumps to its end and runs its completion once (an endless tween, or one inside a sequence, is only killed).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null && !IsInfinite) Complete();
        else KillSilently();
    }

    /// <summary>
    /// Jumps to the end, runs the completion once and kills the tween. No effect on endless loops, or on a tween
    /// inside a sequence (the sequence moves it).
    /// </summary>
    public void Complete()
    {
        if (_killed || Parent is not null || IsInfinite) return;
        _delayLeft = 0;
        MoveTo(FullDuration, callbacks: true);
        KillSilently();
    }

    /// <summary>
    /// Plays the tween again from its start, also once it completed or was killed: the same tween, with the
    /// start value it read the first time, its settings and callbacks (its start callback runs again). With
    /// <paramref name="includeDelay"/> it waits its delay again. No effect on a tween inside a sequence.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (Parent is not null) return;
        if (_killed) Revive();
        if (!Listed) Manager.Add(this);
        _paused = false;
        _started = false;
        _delayLeft = includeDelay ? Delay : 0;
        StartFrame = Manager.FrameCount;
        Rewind();
    }

    /// <summary>Undoes a kill: a sequence's restart revives its children with it.</summary>
    private protected virtual void Revive() => _killed = false;

    internal void ReviveInSequence() => Revive();

    internal void KillSilently()
    {
        if (_killed) return;
        _killed = true;
        Manager.MarkDirty();
        OnKilled();
    }

    internal void SetDelayCore(float delay)
    {
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "A delay must be a number.");
        if (_started) return;
        Delay = Math.Max(0, delay);
        _delayLeft = Delay;
        if (Delay > 0 && this is Tweener tweener) tweener.UndoInstantApply();
    }

    /// <summary>One step of a top-level tween by the manager.</summary>
    internal void Step(float dt)
    {
        if (_paused) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = (float)-_delayLeft;
            _delayLeft = 0;
        }
        // At time scale 0 a started tween has nothing to redraw.
        if (dt <= 0 && _started) return;
        MoveTo(Math.Min(_elapsed + dt, FullDuration), callbacks: true);
        if (_completed) KillSilently();
    }

    /// <summary>Moves to a time since the start (0..<see cref="FullDuration"/>), running the callbacks it passes.</summary>
    internal void MoveTo(double elapsed, bool callbacks)
    {
        if (!_started)
        {
            _started = true;
            OnFirstStart();
            if (callbacks)
            {
                StartCallback?.Invoke();
                if (_killed) return;
            }
        }
        var previous = _elapsed;
        _elapsed = elapsed;
        Render(previous, elapsed, callbacks);
        if (_killed) return;
        if (callbacks)
        {
            UpdateCallback?.Invoke();
            if (_killed) return;
        }
        if (!_completed && elapsed >= FullDuration)
        {
            _completed = true;
            if (callbacks) CompleteCallback?.Invoke();
        }
    }

    /// <summary>Back to the start of the first loop (a sequence restarting a loop rewinds its children).</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _completed = false;
    }

    internal virtual void OnAddedToSequence() { }

    private protected virtual void OnFirstStart() { }

    private protected virtual void OnKilled() { }

    private protected abstract void Render(double previous, double current, bool callbacks);

    /// <summary>Loop index and position in it at a time since the start; needs a positive duration.</summary>
    private protected (long loop, double position) LoopAt(double elapsed)
    {
        double d = Duration;
        if (Loops >= 0 && elapsed >= d * Loops) return (Math.Max(0, Loops - 1), d);
        var loop = Math.Floor(elapsed / d);
        return ((long)loop, Math.Clamp(elapsed - loop * d, 0, d));
    }

    private protected bool IsBackward(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private protected float EaseAt(float progress) =>
        Curve?.Invoke(progress) ?? EaseFunctions.Evaluate(Ease, progress, Overshoot, Period);
}
