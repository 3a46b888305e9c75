using Lounge.Engine;

namespace Lounge.Platform.Eos;

/// <summary>
/// Delivers a platform's answers and notices on its device's main thread, through the device's dispatcher, never
/// inside the call that caused them and never before their due time on the device's unscaled clock. Work posted
/// by the device itself is due at its post time plus the delay and runs in a later frame; work posted from another
/// thread or another device is timed from the first frame that sees it. Ordered work keeps its posting order.
/// </summary>
internal sealed class DeviceMailbox
{
    private const double Tolerance = 1e-9;

    private readonly DeviceRuntime _device;
    private readonly object _gate = new();
    private readonly List<Item> _items = [];
    private readonly Stack<Item> _free = new();
    private const int MaxKeptItems = 256;
    private readonly Action _pump;
    private long _sequence;
    private double _lastOrderedDue = double.NegativeInfinity;
    private bool _pumpPosted;
    private List<Item>? _ready = [];
    private bool _closed;

    public DeviceMailbox(DeviceRuntime device)
    {
        _device = device;
        _pump = Pump;
    }

    public DeviceRuntime Device => _device;

    /// <summary>Frames begun on the device; with <see cref="Now"/> what a request records when it is made.</summary>
    public int Frame => _device.Time.FrameCount;

    public double Now => _device.Time.UnscaledTime;

    public int Count
    {
        get
        {
            lock (_gate) return _items.Count;
        }
    }

    /// <summary>Runs <paramref name="work"/> <paramref name="delay"/> seconds from now (see the class summary for "now").</summary>
    public void Post(Action work, double delay, bool ordered = false)
    {
        if (DeviceRuntime.Current == _device) Add(work, ordered, resolved: true, Now + Math.Max(0, delay), Frame + 1, 0);
        else Add(work, ordered, resolved: false, 0, 0, Math.Max(0, delay));
    }

    /// <summary>Runs <paramref name="work"/> at or after an absolute due time, not before frame <paramref name="minFrame"/>.</summary>
    public void PostAt(Action work, double due, int minFrame) => Add(work, false, resolved: true, due, minFrame, 0);

    /// <summary>Drops everything queued; later posts are ignored.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _items.Clear();
        }
    }

    private void Add(Action work, bool ordered, bool resolved, double due, int minFrame, double delay)
    {
        lock (_gate)
        {
            if (_closed) return;
            // Items run are kept for the next posts: a steady stream of notices allocates none.
            var item = _free.TryPop(out var kept) ? kept : new Item();
            (item.Work, item.Ordered, item.Resolved, item.Due, item.MinFrame, item.Delay, item.Taken) = (work, ordered, resolved, due, minFrame, delay, false);
            item.Sequence = ++_sequence;
            if (item.Resolved && item.Ordered) Order(item);
            _items.Add(item);
            if (_pumpPosted) return;
            _pumpPosted = true;
        }
        _device.Dispatcher.Post(_pump);
    }

    private void Order(Item item)
    {
        item.Due = Math.Max(item.Due, _lastOrderedDue);
        _lastOrderedDue = item.Due;
    }

    private void Pump()
    {
        var now = Now;
        var frame = Frame;
        // The list is kept between pumps; a pump run from inside another's work takes a list of its own.
        var ready = _ready ?? [];
        _ready = null;
        lock (_gate)
        {
            if (_closed) return;
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (!item.Resolved)
                {
                    item.Due = now + item.Delay;
                    item.Resolved = true;
                    if (item.Ordered) Order(item);
                }
                if (item.MinFrame > frame || item.Due > now + Tolerance) continue;
                item.Taken = true;
                ready.Add(item);
            }
            if (ready.Count > 0) _items.RemoveAll(static i => i.Taken);
        }
        if (ready.Count > 0)
        {
            ready.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
            foreach (var item in ready)
            {
                try
                {
                    item.Work();
                }
                catch (Exception e)
                {
                    Engine.Logging.Log.Exception("[EosPlatform] A callback failed: " + e.Message, e);
                }
            }
        }
        lock (_gate)
        {
            foreach (var item in ready)
            {
                item.Work = null!;
                if (_free.Count < MaxKeptItems) _free.Push(item);
            }
        }
        ready.Clear();
        _ready = ready;
        lock (_gate)
        {
            // Posting from inside the drain defers the next pump to the next frame.
            _pumpPosted = !_closed && _items.Count > 0;
            if (!_pumpPosted) return;
        }
        _device.Dispatcher.Post(_pump);
    }

    private sealed class Item
    {
        public Action Work { get; set; } = null!;
        public bool Ordered { get; set; }
        public long Sequence { get; set; }
        public double Due { get; set; }
        public double Delay { get; set; }
        public int MinFrame { get; set; }
        public bool Resolved { get; set; }
        public bool Taken { get; set; }
    }
}
