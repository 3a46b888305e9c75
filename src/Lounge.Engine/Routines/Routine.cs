using System.Collections;
using Lounge.Engine.Logging;

namespace Lounge.Engine;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> resumed by its device after each wait. Yield null for the next
/// frame, a wait object, another <see cref="Routine"/> or a nested <see cref="IEnumerator"/> to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private double _until;
    private object? _waitObject;

    private Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>The frame of the last step, so a routine that yielded this frame is not resumed before the next.</summary>
    internal int LastStepFrame { get; private set; } = -1;

    internal static Routine Finished(Behaviour owner) => new(owner) { IsDone = true };

    internal static Routine Create(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        r._stack.Push(body);
        return r;
    }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _waitObject = null;
        Owner.Routines?.Remove(this);
    }

    internal bool IsReady(DeviceTime time) => _wait switch
    {
        WaitKind.Frame => true,
        WaitKind.Scaled => time.ScaledTime >= _until,
        WaitKind.Real => time.UnscaledTime >= _until,
        WaitKind.Custom => !((CustomYieldInstruction)_waitObject!).KeepWaiting,
        WaitKind.Routine => ((Routine)_waitObject!).IsDone,
        WaitKind.EndOfFrame => false,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Step(DeviceTime time)
    {
        LastStepFrame = time.FrameCount;
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"[{Owner.GetType().Name}] Routine failed: {e.Message}", e);
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            if (!SetWait(top.Current, time)) continue;
            return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can go on at once.</summary>
    private bool SetWait(object? yielded, DeviceTime time)
    {
        _waitObject = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                _wait = WaitKind.Scaled;
                _until = time.ScaledTime + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.Real;
                _until = time.UnscaledTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                return true;
            case CustomYieldInstruction c:
                if (!c.KeepWaiting) { _wait = WaitKind.Frame; return true; }
                _wait = WaitKind.Custom;
                _waitObject = c;
                return true;
            case Routine r:
                _wait = WaitKind.Routine;
                _waitObject = r;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            default:
                _wait = WaitKind.Frame;
                return true;
        }
    }

    private enum WaitKind
    {
        Frame,
        Scaled,
        Real,
        EndOfFrame,
        Custom,
        Routine,
    }
}
