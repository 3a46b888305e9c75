namespace Lounge.Platform.Networking.Transports;

/// <summary>State of this device's server or client connection.</summary>
public enum LocalConnectionState
{
    Stopped = 0,
    Starting = 1,
    Started = 2,
    Stopping = 3,
}
