namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>Both ends of a connection have accepted it and traffic flows.</summary>
public sealed record OnPeerConnectionEstablishedInfo(
    ProductUserId LocalUserId,
    ProductUserId RemoteUserId,
    SocketId SocketId,
    ConnectionEstablishedType ConnectionType,
    NetworkConnectionType NetworkType);
