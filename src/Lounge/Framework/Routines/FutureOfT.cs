namespace Lounge.Framework.Routines;

/// <summary>A future that carries a value; setting <see cref="Value"/> finishes it.</summary>
public class Future<T> : BaseFuture
{
    private T _value = default!;

    /// <summary>No subscriber and no time-out; the start time stays -1.</summary>
    public Future() { }

    public Future(FutureFinishedDelegate? callbackAction, float timeout, FutureFinishedDelegate? timeoutAction) =>
        InitFuture(callbackAction, timeout, timeoutAction);

    public bool HasValue { get; private set; }

    /// <summary>A value set after a failure, time-out or cancel is stored but finishes nothing.</summary>
    public T Value
    {
        get => _value;
        set
        {
            HasValue = true;
            _value = value;
            FinishOnce();
        }
    }

    public void SetAsFinished() => FinishOnce();

    public static implicit operator T(Future<T> future) => future.Value;
}
