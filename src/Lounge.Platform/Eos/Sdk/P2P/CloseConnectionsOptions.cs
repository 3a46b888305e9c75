/*
 * Selects every connection of one local user on one socket; both are required.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public struct CloseConnectionsOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public SocketId? SocketId { get; init; }
}
