namespace Lounge.Platform.Firebase;

/// <summary>An asynchronous Firebase call with a result; reading <see cref="Result"/> of a failed task throws its error.</summary>
public sealed class FirebaseTask<T> : FirebaseTask
{
    private T _result = default!;

    internal FirebaseTask()
    {
    }

    public T Result
    {
        get
        {
            ThrowIfFaulted();
            return _result;
        }
    }

    public void ContinueWithOnMainThread(Action<FirebaseTask<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        AddContinuation(() => continuation(this));
    }

    internal void Succeed(T result)
    {
        _result = result;
        Succeed();
    }
}
