/*
 * Carries a local user and a channel that may be null, unlike channel 0.
 */
namespace Lounge.Platform.Eos.Sdk;

public struct GetNextReceivedPacketSizeOptions
{
    public ProductUserId? LocalUserId { get; init; }
    public byte? RequestedChannel { get; init; }
}
