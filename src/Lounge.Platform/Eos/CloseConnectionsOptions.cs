/*
 * Names a local user and a socket; either stays null when unset.
 */
namespace Lounge.Platform.Eos;

public struct CloseConnectionsOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public SocketId? SocketId { get; init; }
}
