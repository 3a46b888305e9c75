using Lounge.Platform.Eos.Sdk;

namespace Lounge.Platform.Eos;

/// <summary>
/// What a test (or a developer) injects into one device's platform: how long answers take (seconds on the device's
/// unscaled clock), which operations fail with which result, which never answer, and when the Connect login is
/// about to expire. A fault takes effect at the call, before anything reaches the service. Thread-safe: the
/// socket backend reads latencies on its reader thread.
/// </summary>
public sealed class EosSimulation
{
    private readonly Dictionary<EosOperation, double> _latencies = [];
    private readonly Dictionary<EosOperation, Queue<Fault>> _once = [];
    private readonly Dictionary<EosOperation, Fault> _always = [];
    private readonly object _gate = new();
    private double _latency;

    /// <summary>Delay of every answer and notice without a latency of its own; 0 answers in the next frame.</summary>
    public double Latency
    {
        get
        {
            lock (_gate) return _latency;
        }
        set
        {
            CheckLatency(value);
            lock (_gate) _latency = value;
        }
    }

    /// <summary>Raised by <see cref="RaiseAuthExpiration"/>; platforms using this simulation notify their users.</summary>
    internal event Action? AuthExpirationRequested;

    /// <summary>Sets (or with null clears) the delay of one operation's answers.</summary>
    public void SetLatency(EosOperation operation, double? seconds)
    {
        if (seconds is { } s) CheckLatency(s);
        lock (_gate)
        {
            if (seconds is { } value) _latencies[operation] = value;
            else _latencies.Remove(operation);
        }
    }

    public double LatencyOf(EosOperation operation)
    {
        lock (_gate) return _latencies.TryGetValue(operation, out var s) ? s : _latency;
    }

    /// <summary>The next <paramref name="times"/> calls of the operation answer <paramref name="result"/>.</summary>
    public void FailNext(EosOperation operation, Result result, int times = 1) => Enqueue(operation, new Fault(result, false), times);

    /// <summary>Every call of the operation answers <paramref name="result"/> until <see cref="ClearFaults"/>.</summary>
    public void FailAlways(EosOperation operation, Result result)
    {
        lock (_gate) _always[operation] = new Fault(result, false);
    }

    /// <summary>The next <paramref name="times"/> calls of the operation never answer.</summary>
    public void NeverAnswerNext(EosOperation operation, int times = 1) => Enqueue(operation, new Fault(Result.UnexpectedError, true), times);

    public void ClearFaults()
    {
        lock (_gate)
        {
            _once.Clear();
            _always.Clear();
        }
    }

    /// <summary>Announces to the Connect login-expiry subscribers that the login is about to expire (in a later frame).</summary>
    public void RaiseAuthExpiration() => AuthExpirationRequested?.Invoke();

    internal Fault? TakeFault(EosOperation operation)
    {
        lock (_gate)
        {
            if (_once.TryGetValue(operation, out var queue) && queue.TryDequeue(out var fault)) return fault;
            return _always.TryGetValue(operation, out var always) ? always : null;
        }
    }

    private void Enqueue(EosOperation operation, Fault fault, int times)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        lock (_gate)
        {
            if (!_once.TryGetValue(operation, out var queue)) _once[operation] = queue = new Queue<Fault>();
            for (var i = 0; i < times; i++) queue.Enqueue(fault);
        }
    }

    private static void CheckLatency(double seconds)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A latency is 0 or more seconds.");
    }

    internal readonly record struct Fault(Result Result, bool NeverAnswer);
}
