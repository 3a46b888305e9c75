namespace Lounge.Engine;

/// <summary>How loaded the machine's memory is; the device raises its low-memory notification when the load reaches the threshold.</summary>
public interface IMemoryPressureSource
{
    /// <summary>Bytes of memory in use.</summary>
    long MemoryLoadBytes { get; }

    /// <summary>The load from which memory counts as low.</summary>
    long HighMemoryLoadThresholdBytes { get; }
}

/// <summary>
/// The desktop's memory pressure as the garbage collector measured it at its last collection (its high-load
/// threshold is 90 % of the machine's memory by default). After each new collection the measure is read on the
/// thread pool (reading it allocates), so the main thread's frames allocate nothing; a reader sees it at its next
/// look.
/// </summary>
public sealed class GcMemoryPressureSource : IMemoryPressureSource, IThreadPoolWorkItem
{
    private int _collections = -1;
    private int _reading;
    private long _load;
    private long _threshold;

    public long MemoryLoadBytes
    {
        get
        {
            Refresh();
            return Volatile.Read(ref _load);
        }
    }

    public long HighMemoryLoadThresholdBytes
    {
        get
        {
            Refresh();
            return Volatile.Read(ref _threshold);
        }
    }

    private void Refresh()
    {
        var collections = GC.CollectionCount(0);
        if (collections == _collections) return;
        _collections = collections;
        if (Interlocked.Exchange(ref _reading, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        var info = GC.GetGCMemoryInfo();
        Volatile.Write(ref _threshold, info.HighMemoryLoadThresholdBytes);
        Volatile.Write(ref _load, info.MemoryLoadBytes);
        Volatile.Write(ref _reading, 0);
    }
}
