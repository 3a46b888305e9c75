/*
 * Holds one server record as plain data; each property may be null, so readers must expect missing
 * values, and nothing here validates them.
 */
namespace Lounge.Net;

/// <summary>A multiplayer server as a hosting backend describes it.</summary>
public sealed class MultiplayerServerModel
{
    public List<ConnectedPlayer>? ConnectedPlayers { get; set; }
    public string? BuildId { get; set; }
    public string? IPV4Address { get; set; }
    public DateTime? LastStateTransitionTime { get; set; }
    public List<GamePortModel>? Ports { get; set; }
    public string? Region { get; set; }
    public string? ServerId { get; set; }
    public string? SessionId { get; set; }
    public string? State { get; set; }
}
