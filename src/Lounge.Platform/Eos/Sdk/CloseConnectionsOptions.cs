/*
 * Carries a local user and a socket id, both null until set.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct CloseConnectionsOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public SocketId? SocketId { get; init; }
}
