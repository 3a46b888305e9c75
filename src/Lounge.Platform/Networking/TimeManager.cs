namespace Lounge.Platform.Networking;

/// <summary>The client's round-trip time to the server, measured by pings on the device's clock.</summary>
public sealed class TimeManager
{
    private readonly NetworkManager _manager;

    internal TimeManager(NetworkManager manager) => _manager = manager;

    /// <summary>Seconds between pings of the client.</summary>
    public float PingInterval { get; set; } = 1f;

    /// <summary>The last measured round trip in milliseconds; 0 before the first answer.</summary>
    public long RoundTripTime { get; private set; }

    /// <summary>Raised on the client, inside the network poll, after each answered ping.</summary>
    public event Action<long>? OnRoundTripTimeUpdated;

    /// <summary>The network clock now, in seconds (the time of the current tick).</summary>
    public double CurrentTickTime => _manager.Now;

    internal long NowMicroseconds() => (long)(_manager.Now * 1_000_000);

    internal void HandlePong(long sentMicroseconds)
    {
        var rtt = NowMicroseconds() - sentMicroseconds;
        if (rtt < 0) return;
        RoundTripTime = (rtt + 500) / 1000;
        NetEvent.Raise(OnRoundTripTimeUpdated, RoundTripTime, nameof(OnRoundTripTimeUpdated));
    }
}
