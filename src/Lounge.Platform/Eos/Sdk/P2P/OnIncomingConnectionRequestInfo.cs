namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>A remote user sent to a socket this device has not accepted; accept the connection to receive its packets.</summary>
public sealed record OnIncomingConnectionRequestInfo(ProductUserId LocalUserId, ProductUserId RemoteUserId, SocketId SocketId);
