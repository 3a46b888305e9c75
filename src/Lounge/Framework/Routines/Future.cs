/*
 * Exposes the protected FinishOnce as SetAsFinished; both constructors run InitFuture, which
 * records the start time.
 */
namespace Lounge.Framework.Routines;

/// <summary>A future without a value.</summary>
public class Future : BaseFuture
{
    public Future() : this(null, 0, null) { }

    public Future(FutureFinishedDelegate? callbackAction, float timeout, FutureFinishedDelegate? timeoutAction) =>
        InitFuture(callbackAction, timeout, timeoutAction);

    public virtual void SetAsFinished() => FinishOnce();
}
