namespace Lounge.Platform.Content;

/// <summary>
/// A handle to a content operation whose result type does not matter to the holder. Reading a released handle
/// throws; <see cref="IsValid"/> says whether it still stands for its operation. Give it back with
/// <see cref="Addressables.Release(AsyncOperationHandle)"/>.
/// </summary>
public readonly struct AsyncOperationHandle : IEquatable<AsyncOperationHandle>
{
    private readonly ContentOperation? _op;
    private readonly int _version;

    internal AsyncOperationHandle(ContentOperation op) : this(op, op.Version)
    {
    }

    internal AsyncOperationHandle(ContentOperation op, int version)
    {
        _op = op;
        _version = version;
    }

    public bool IsValid() => _op is not null && _op.Version == _version;

    public AsyncOperationStatus Status => Op.Status;

    public bool IsDone => Op.IsDone;

    /// <summary>0 to 1: bytes for a download, frames for a scene load; 1 once done.</summary>
    public float PercentComplete => Op.PercentComplete;

    /// <summary>The result, or null while running and after a failure.</summary>
    public object? Result => Op.Result;

    /// <summary>Why it failed; null while running and after a success.</summary>
    public Exception? OperationException => Op.OperationException;

    public string DebugName => Op.DebugName;

    public DownloadStatus GetDownloadStatus() => Op.DownloadStatus;

    /// <summary>Raised once on the device's main thread when the operation ends; a handler added after the end runs at once.</summary>
    public event Action<AsyncOperationHandle> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            var self = this;
            Op.AddCompleted(value, _ => value(self));
        }
        remove
        {
            if (value is not null && IsValid()) _op!.RemoveCompleted(value);
        }
    }

    /// <summary>The same operation seen with a typed result; the cast of the result is checked when it is read.</summary>
    public AsyncOperationHandle<T> Convert<T>()
    {
        _ = Op;
        return new AsyncOperationHandle<T>(this);
    }

    internal ContentOperation Op =>
        IsValid() ? _op! : throw new InvalidOperationException("The content operation handle is not valid: it was released or never started.");

    public bool Equals(AsyncOperationHandle other) => ReferenceEquals(_op, other._op) && _version == other._version;

    public override bool Equals(object? obj) => obj is AsyncOperationHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(_op, _version);

    public static bool operator ==(AsyncOperationHandle a, AsyncOperationHandle b) => a.Equals(b);

    public static bool operator !=(AsyncOperationHandle a, AsyncOperationHandle b) => !a.Equals(b);

    public override string ToString() => _op is null ? "(no operation)" : _op.ToString();
}
