/*
 * Names one connection to close or refuse; a null field answers InvalidParameters.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public struct CloseConnectionOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public ProductUserId? RemoteUserId { get; init; }
    public SocketId? SocketId { get; init; }
}
