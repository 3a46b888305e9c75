using Lounge.Engine;

namespace Lounge.Framework.Routines;

/// <summary>
/// A polled completion object: finished, failed (exception held), timed out or cancelled. Created, completed and
/// read on the device's main thread; events run synchronously inside the call that completes it.
/// </summary>
public abstract class BaseFuture
{
    private bool _isFinished;
    private bool _canceled;
    private Exception? _exception;
    private float _timeout;
    private double _startTime = -1;

    public event FutureFinishedDelegate? EvtFutureFinished;
    public event FutureFinishedDelegate? EvtFutureTimeout;

    /// <summary>Seconds of unscaled time; 0 or less means no time-out.</summary>
    public float Timeout => _timeout;

    /// <summary>Unscaled seconds when the future was initialised; -1 before.</summary>
    public double StartTime => _startTime;

    public void InitFuture(FutureFinishedDelegate? callbackAction, float timeout, FutureFinishedDelegate? timeoutAction)
    {
        _isFinished = false;
        if (callbackAction is not null) EvtFutureFinished += callbackAction;
        _timeout = timeout;
        _startTime = CurrentUnscaledTime();
        if (timeoutAction is not null) EvtFutureTimeout += timeoutAction;
    }

    /// <summary>Back to pending (a cancel stays); announces the cleared exception to the present subscribers.</summary>
    public void Reset(FutureFinishedDelegate? callbackAction = null, float timeout = 0, FutureFinishedDelegate? timeoutAction = null)
    {
        Exception = null;
        InitFuture(callbackAction, timeout, timeoutAction);
    }

    /// <summary>Every assignment raises <see cref="EvtFutureFinished"/>, whatever the state.</summary>
    public Exception? Exception
    {
        get => _exception;
        set
        {
            _exception = value;
            EvtFutureFinished?.Invoke(this);
        }
    }

    public bool HasException => _exception is not null;

    public bool IsCanceled => _canceled;

    /// <summary>Evaluated at each read: past the deadline it raises <see cref="EvtFutureTimeout"/> every time.</summary>
    public bool HasTimeouted
    {
        get
        {
            if (_timeout <= 0 || CurrentUnscaledTime() < _startTime + _timeout) return false;
            EvtFutureTimeout?.Invoke(this);
            _isFinished = true;
            return true;
        }
    }

    public bool IsFinished => _isFinished || HasTimeouted || HasException || _canceled;

    public bool IsSuccessful => _isFinished && !HasTimeouted && !HasException && !_canceled;

    /// <summary>Marks the future cancelled; raises nothing and stops no work.</summary>
    public void CancelFuture() => _canceled = true;

    /// <summary>Finishes the future once; ignored when it is finished, timed out, failed or cancelled.</summary>
    protected void FinishOnce()
    {
        if (_isFinished || HasTimeouted || HasException || _canceled) return;
        _isFinished = true;
        EvtFutureFinished?.Invoke(this);
    }

    private static double CurrentUnscaledTime() => DeviceRuntime.Current?.Time.UnscaledTime ?? 0;
}
