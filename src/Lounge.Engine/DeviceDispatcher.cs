using System.Collections.Concurrent;
using Lounge.Engine.Logging;

namespace Lounge.Engine;

/// <summary>
/// Work posted from any thread or any call runs on the device's main thread at its next frame's poll,
/// never inside the posting call.
/// </summary>
public sealed class DeviceDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    public int Pending => _queue.Count;

    internal void Drain()
    {
        // Only what was queued before this drain runs now: work posted while draining waits a frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception("[DeviceDispatcher] Posted work failed", e);
            }
        }
    }
}
