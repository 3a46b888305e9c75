using Lounge.Engine.Logging;

namespace Lounge.Platform.Content;

/// <summary>
/// One content operation of one device, shared by every handle to it and counted by them: the last release
/// destroys it and every handle to it becomes invalid. It completes on the device's main thread.
/// </summary>
internal sealed class ContentOperation(string debugName)
{
    private List<(object Key, Action<ContentOperation> Run)>? _handlers = [];

    public string DebugName { get; } = debugName;

    /// <summary>Changes when the operation is destroyed, so handles made before then read as invalid.</summary>
    public int Version { get; private set; } = 1;

    public int ReferenceCount { get; private set; }
    public bool IsDestroyed { get; private set; }
    public AsyncOperationStatus Status { get; private set; }
    public bool IsDone => Status != AsyncOperationStatus.None;
    public object? Result { get; private set; }
    public Exception? OperationException { get; private set; }

    /// <summary>Released once more right after its completion handlers ran.</summary>
    public bool AutoRelease { get; set; }

    /// <summary>Progress while running, 0 to 1; the operation reads 1 once done.</summary>
    public Func<float>? Progress { get; set; }

    public Func<DownloadStatus>? Download { get; set; }

    /// <summary>Runs when the last handle lets go (releases what the operation holds).</summary>
    public Action? Destroyed { get; set; }

    public float PercentComplete => IsDone ? 1f : Math.Clamp(Progress?.Invoke() ?? 0f, 0f, 1f);

    public DownloadStatus DownloadStatus => Download?.Invoke() ?? new DownloadStatus(0, 0, IsDone);

    public ContentOperation Acquire()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The operation {DebugName} was released.");
        ReferenceCount++;
        return this;
    }

    public void Release()
    {
        if (IsDestroyed || --ReferenceCount > 0) return;
        IsDestroyed = true;
        Version++;
        _handlers = null;
        Destroyed?.Invoke();
    }

    public void Succeed(object? result) => Complete(AsyncOperationStatus.Succeeded, result, null);

    public void Fail(Exception error) => Complete(AsyncOperationStatus.Failed, null, error);

    /// <summary>Runs the handler when the operation ends; at once when it has ended already.</summary>
    public void AddCompleted(object key, Action<ContentOperation> run)
    {
        if (IsDone) Invoke(run);
        else _handlers?.Add((key, run));
    }

    public void RemoveCompleted(object key)
    {
        var index = _handlers?.FindLastIndex(h => h.Key.Equals(key)) ?? -1;
        if (index >= 0) _handlers!.RemoveAt(index);
    }

    public override string ToString() => $"{DebugName} ({Status})";

    private void Complete(AsyncOperationStatus status, object? result, Exception? error)
    {
        if (IsDone) throw new InvalidOperationException($"The operation {DebugName} completes once.");
        Status = status;
        Result = result;
        OperationException = error;
        var handlers = _handlers;
        _handlers = null;
        if (handlers is not null)
            foreach (var (_, run) in handlers) Invoke(run);
        if (AutoRelease) Release();
    }

    private void Invoke(Action<ContentOperation> run)
    {
        try
        {
            run(this);
        }
        catch (Exception e)
        {
            Log.Exception($"[ContentOperation] A completion handler of {DebugName} failed: {e.Message}", e);
        }
    }
}
