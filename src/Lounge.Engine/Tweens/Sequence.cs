namespace Lounge.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. Fill it right after creating it: it cannot change once it has
/// started. A tween put in a sequence leaves the device's list and moves only with the sequence; its delay shifts
/// its place, endless loops count as one, and its own time settings are ignored. Callbacks run when the timeline
/// passes their time going forward (a yoyo loop playing back does not run them).
/// </summary>
public sealed class Sequence : Tween
{
    private const double BeforeStart = -1;

    private readonly List<Entry> _entries = [];
    private float _duration;
    private float _lastInsertAt;
    private long _renderLoop;
    private double _renderPosition = BeforeStart;

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => _duration;

    /// <summary>Adds a tween after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween);

    /// <summary>Adds a tween at the place of the last tween added, so both play together.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsertAt, tween);

    /// <summary>Adds a tween at a time in seconds from the start of the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Add(CheckTime(atPosition, nameof(atPosition)), tween);

    /// <summary>Lengthens the sequence by an empty stretch.</summary>
    public Sequence AppendInterval(float interval)
    {
        ThrowIfStarted();
        _duration += CheckTime(interval, nameof(interval));
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback) => AddCallback(CheckTime(atPosition, nameof(atPosition)), callback);

    private Sequence Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (!ReferenceEquals(tween.Manager, Manager)) throw new ArgumentException("The tween belongs to another device.", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("A killed tween cannot join a sequence.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("A tween that has started cannot join a sequence.", nameof(tween));
        for (Tween? p = this; p is not null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));

        if (tween.Loops < 0) tween.Loops = 1;
        tween.Parent = this;
        tween.OnAddedToSequence();
        var start = (double)at + tween.Delay;
        var end = start + tween.FullDuration;
        Insert(new Entry(start, end, tween, null));
        _lastInsertAt = at;
        _duration = Math.Max(_duration, (float)end);
        return this;
    }

    private Sequence AddCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        Insert(new Entry(at, at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    // Sorted by start, in the order added among equal starts, so later entries win on a shared target.
    private void Insert(Entry entry)
    {
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > entry.Start) index--;
        _entries.Insert(index, entry);
    }

    private void ThrowIfStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private static float CheckTime(float seconds, string name)
    {
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(name, "A time in a sequence must be 0 or more.");
        return seconds;
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries) entry.Tween?.KillSilently();
    }

    private protected override void Revive()
    {
        base.Revive();
        foreach (var entry in _entries) entry.Tween?.ReviveInSequence();
    }

    internal override void Rewind()
    {
        base.Rewind();
        RewindChildren();
    }

    private void RewindChildren()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var child = _entries[i].Tween;
            if (child is { HasStarted: true, IsKilled: false }) child.Rewind();
        }
        _renderLoop = 0;
        _renderPosition = BeforeStart;
    }

    private protected override void Render(double previous, double current, bool callbacks)
    {
        double d = _duration;
        if (d <= 0)
        {
            if (_renderPosition == BeforeStart) Pass(BeforeStart, 0, callbacks);
            return;
        }
        var (loop, position) = LoopAt(current);
        var target = TimelineAt(loop, position, d);
        if (loop == _renderLoop)
        {
            Pass(_renderPosition, target, callbacks);
            return;
        }
        if (current < previous)
        {
            // Only a yoyo parent plays a looping sequence backwards: rebuild the state quietly.
            RewindChildren();
            _renderLoop = loop;
            Pass(BeforeStart, target, false);
            return;
        }

        // Finish the loop in progress; loops skipped in one step leave only their boundary state behind.
        var endOfOld = IsBackward(_renderLoop) ? 0 : d;
        Pass(_renderPosition, endOfOld, callbacks);
        if (IsKilled) return;
        if (!IsBackward(loop))
        {
            if (LoopType == LoopType.Restart) RewindChildren();
            else if (endOfOld > 0) Pass(d, 0, false);
            _renderPosition = BeforeStart;
        }
        else if (endOfOld == 0)
        {
            Pass(0, d, false);
        }
        _renderLoop = loop;
        Pass(_renderPosition, target, callbacks);
    }

    private double TimelineAt(long loop, double position, double d)
    {
        var progress = (float)(position / d);
        if (IsBackward(loop)) progress = 1f - progress;
        return Math.Clamp(d * EaseAt(progress), 0, d);
    }

    /// <summary>Moves the children from one timeline time to another; forward passes also run the callbacks.</summary>
    private void Pass(double from, double to, bool callbacks)
    {
        if (to == from) return;
        var entries = _entries;
        if (to > from)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Callback is not null)
                {
                    if (callbacks && from < e.Start && e.Start <= to)
                    {
                        e.Callback();
                        if (IsKilled) return;
                    }
                    continue;
                }
                if (from < e.End && to >= e.Start && MoveChild(e.Tween!, to - e.Start, callbacks)) return;
            }
        }
        else
        {
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Tween is not null && to < e.End && from > e.Start && MoveChild(e.Tween, to - e.Start, callbacks)) return;
            }
        }
        _renderPosition = to;
    }

    /// <summary>True when the sequence was killed meanwhile and the pass must stop.</summary>
    private bool MoveChild(Tween child, double local, bool callbacks)
    {
        if (child.IsKilled) return false;
        if (child.IsTargetDestroyed)
        {
            child.KillSilently();
            return false;
        }
        child.MoveTo(Math.Clamp(local, 0, child.FullDuration), callbacks);
        return IsKilled;
    }

    private readonly record struct Entry(double Start, double End, Tween? Tween, Action? Callback);
}
