namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>A connection closed from the remote end or by the loss of a path; its queued unaccepted packets are dropped.</summary>
public sealed record OnRemoteConnectionClosedInfo(ProductUserId LocalUserId, ProductUserId RemoteUserId, SocketId SocketId, ConnectionClosedReason Reason);
