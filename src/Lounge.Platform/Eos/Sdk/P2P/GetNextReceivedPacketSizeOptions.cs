/*
 * Selects whose next packet to measure; a null channel matches every channel.
 */
namespace Lounge.Platform.Eos.Sdk.P2P;

public struct GetNextReceivedPacketSizeOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public byte? RequestedChannel { get; init; }
}
