using System.Runtime.ExceptionServices;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Firebase;

/// <summary>
/// An asynchronous Firebase call. It completes on its device's main thread in a later frame; continuations run
/// there, each in its own guard, and one added after completion runs in the next frame of the device current
/// when it was added.
/// </summary>
public class FirebaseTask
{
    private List<Action>? _continuations = [];

    private protected FirebaseTask()
    {
    }

    public bool IsCompleted { get; private set; }

    public bool IsFaulted => Exception is not null;

    public bool IsCompletedSuccessfully => IsCompleted && Exception is null;

    /// <summary>The error of a failed task, null otherwise.</summary>
    public Exception? Exception { get; private set; }

    public void ContinueWithOnMainThread(Action<FirebaseTask> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    private protected void AddContinuation(Action continuation)
    {
        if (_continuations is not null) _continuations.Add(continuation);
        else DeviceRuntime.CurrentOrThrow.Dispatcher.Post(continuation);
    }

    private protected void ThrowIfFaulted()
    {
        if (!IsCompleted) throw new InvalidOperationException("The task has not completed yet: read it in a continuation.");
        if (Exception is not null) ExceptionDispatchInfo.Throw(Exception);
    }

    internal static FirebaseTask Create() => new();

    internal void Succeed() => Complete(null);

    internal void Fail(Exception error) => Complete(error);

    private void Complete(Exception? error)
    {
        if (IsCompleted) throw new InvalidOperationException("A task completes once.");
        IsCompleted = true;
        Exception = error;
        var continuations = _continuations!;
        _continuations = null;
        foreach (var continuation in continuations)
        {
            try
            {
                continuation();
            }
            catch (Exception e)
            {
                Log.Exception("[FirebaseTask] A continuation failed: " + e.Message, e);
            }
        }
    }
}
