namespace Lounge.Platform.Eos.Sdk.P2P;

public struct ReceivePacketOptions
{
    public ProductUserId? LocalUserId { get; init; }

    /// <summary>The most bytes the caller's buffer takes; a larger packet is left queued.</summary>
    public uint MaxDataSizeBytes { get; init; }

    /// <summary>Only packets of this channel, or any channel when null.</summary>
    public byte? RequestedChannel { get; init; }
}
