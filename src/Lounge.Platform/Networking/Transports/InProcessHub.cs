namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// Connects in-process transports of the device runtimes of one process: servers listen under an address, clients
/// connect to it. Tests create one hub and hand it to every device's transport. Thread-safe.
/// </summary>
public sealed class InProcessHub
{
    private readonly Dictionary<string, InProcessTransport> _servers = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>When set, new connections are refused (failure injection): the client reports Starting then Stopped.</summary>
    public bool RefuseConnections { get; set; }

    internal bool Listen(string address, InProcessTransport server)
    {
        lock (_lock)
        {
            if (_servers.TryGetValue(address, out var existing)) return ReferenceEquals(existing, server);
            _servers.Add(address, server);
            return true;
        }
    }

    internal void Unlisten(string address, InProcessTransport server)
    {
        lock (_lock)
        {
            if (_servers.TryGetValue(address, out var existing) && ReferenceEquals(existing, server)) _servers.Remove(address);
        }
    }

    internal InProcessTransport? Find(string address)
    {
        lock (_lock)
        {
            if (RefuseConnections) return null;
            return _servers.GetValueOrDefault(address);
        }
    }

    /// <summary>Whether a server listens under the address.</summary>
    public bool IsListening(string address)
    {
        lock (_lock) return _servers.ContainsKey(address);
    }
}
