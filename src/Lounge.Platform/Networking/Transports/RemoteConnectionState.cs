namespace Lounge.Platform.Networking.Transports;

/// <summary>State of a remote client as the server sees it.</summary>
public enum RemoteConnectionState
{
    Stopped = 0,
    Started = 1,
}
