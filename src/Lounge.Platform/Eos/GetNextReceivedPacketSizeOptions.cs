/*
 * Carries a local user and an optional channel; null stays distinct from channel 0.
 */
namespace Lounge.Platform.Eos;

public struct GetNextReceivedPacketSizeOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public byte? RequestedChannel { get; init; }
}
