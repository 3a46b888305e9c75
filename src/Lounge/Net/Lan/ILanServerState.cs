namespace Lounge.Net.Lan;

/// <summary>
/// What the LAN advertiser needs of the device's networking server and lobby: whether a server transport and the
/// LAN transport serve, the LAN transport's port, and the current lobby id.
/// </summary>
public interface ILanServerState
{
    /// <summary>Raised on the main thread when a server transport has started (true) or is stopping (false).</summary>
    event Action<bool>? ServerTransportChanged;

    bool IsServerStarted { get; }

    bool IsLanServerStarted { get; }

    ushort LanTransportPort { get; }

    string? LobbyId { get; }
}
