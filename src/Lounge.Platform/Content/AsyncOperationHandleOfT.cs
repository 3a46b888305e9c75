namespace Lounge.Platform.Content;

/// <summary>
/// A handle to a content operation with a result of type T. Handles of one shared operation compare equal.
/// Reading a released handle throws; <see cref="IsValid"/> says whether it still stands for its operation.
/// </summary>
public readonly struct AsyncOperationHandle<T> : IEquatable<AsyncOperationHandle<T>>
{
    private readonly AsyncOperationHandle _handle;

    internal AsyncOperationHandle(AsyncOperationHandle handle) => _handle = handle;

    internal AsyncOperationHandle(ContentOperation op) => _handle = new AsyncOperationHandle(op);

    public bool IsValid() => _handle.IsValid();

    public AsyncOperationStatus Status => _handle.Status;

    public bool IsDone => _handle.IsDone;

    /// <summary>0 to 1: bytes for a download, frames for a scene load; 1 once done.</summary>
    public float PercentComplete => _handle.PercentComplete;

    /// <summary>The result; default while running and after a failure.</summary>
    public T Result => _handle.Result is T value ? value : default!;

    /// <summary>Why it failed; null while running and after a success.</summary>
    public Exception? OperationException => _handle.OperationException;

    public string DebugName => _handle.DebugName;

    public DownloadStatus GetDownloadStatus() => _handle.GetDownloadStatus();

    /// <summary>Raised once on the device's main thread when the operation ends; a handler added after the end runs at once.</summary>
    public event Action<AsyncOperationHandle<T>> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            var self = this;
            _handle.Op.AddCompleted(value, _ => value(self));
        }
        remove
        {
            if (value is not null && IsValid()) _handle.Op.RemoveCompleted(value);
        }
    }

    internal ContentOperation Op => _handle.Op;

    public static implicit operator AsyncOperationHandle(AsyncOperationHandle<T> handle) => handle._handle;

    public bool Equals(AsyncOperationHandle<T> other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is AsyncOperationHandle<T> h && Equals(h);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(AsyncOperationHandle<T> a, AsyncOperationHandle<T> b) => a.Equals(b);

    public static bool operator !=(AsyncOperationHandle<T> a, AsyncOperationHandle<T> b) => !a.Equals(b);

    public override string ToString() => _handle.ToString();
}
