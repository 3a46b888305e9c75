namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>Which connections a peer-connection notification reports: one local user's, on one socket or all.</summary>
public struct AddNotifyPeerConnectionOptions
{
    public ProductUserId? LocalUserId { get; init; }

    /// <summary>Null for every socket.</summary>
    public SocketId? SocketId { get; init; }
}
