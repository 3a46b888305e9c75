/*
 * Names the connection to accept; any null field, or equal users, answers InvalidParameters.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public struct AcceptConnectionOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public ProductUserId? RemoteUserId { get; init; }
    public SocketId? SocketId { get; init; }
}
