using Lounge.Net.Lan;

namespace Lounge.Tests.Net.Lan;

/// <summary>A server and lobby whose states a test sets, telling the advertiser of each transport change.</summary>
internal sealed class FakeLanServer : ILanServerState
{
    public event Action<bool>? ServerTransportChanged;

    public bool IsServerStarted { get; set; }
    public bool IsLanServerStarted { get; set; }
    public ushort LanTransportPort { get; set; } = 7777;
    public string? LobbyId { get; set; }

    public void Started(string? lobbyId)
    {
        IsServerStarted = IsLanServerStarted = true;
        LobbyId = lobbyId;
        ServerTransportChanged?.Invoke(true);
    }

    public void Stopping() => ServerTransportChanged?.Invoke(false);
}
