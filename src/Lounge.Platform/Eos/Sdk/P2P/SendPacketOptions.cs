namespace Lounge.Platform.Eos.Sdk.P2P;

public struct SendPacketOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public ProductUserId? RemoteUserId { get; init; }
    public SocketId? SocketId { get; init; }
    public byte Channel { get; init; }

    /// <summary>At most <see cref="P2PInterface.MaxPacketSize"/> bytes; copied by the call.</summary>
    public ReadOnlyMemory<byte> Data { get; init; }

    public bool AllowDelayedDelivery { get; init; }
    public PacketReliability Reliability { get; init; }

    /// <summary>When false (the default), sending to a peer also accepts that peer's connection on the socket.</summary>
    public bool DisableAutoAcceptConnection { get; init; }
}
