namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>Requested delivery of a packet; this stand-in delivers every packet reliably and in order.</summary>
public enum PacketReliability
{
    UnreliableUnordered = 0,
    ReliableUnordered = 1,
    ReliableOrdered = 2,
}
