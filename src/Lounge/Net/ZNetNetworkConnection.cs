namespace Lounge.Net;

/// <summary>
/// One remote connection known to the host, keyed by <see cref="ConnectionId"/>. Value equality over all four
/// fields; the text form is "ZNetNetworkConnection { IsAuthenticated = …, ClientBackendId = …, LobbyId = …,
/// ConnectionId = … }".
/// </summary>
public sealed record ZNetNetworkConnection
{
    public bool IsAuthenticated { get; set; }
    public string? ClientBackendId { get; set; } = "";
    public string? LobbyId { get; set; }
    public int ConnectionId { get; set; }

    public ZNetNetworkConnection Copy() => this with { };
}
