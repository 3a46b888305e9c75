namespace Lounge.Platform.Networking.Transports;

/// <summary>How a message travels: reliable and ordered, or unreliable.</summary>
public enum Channel : byte
{
    Reliable = 0,
    Unreliable = 1,
}
