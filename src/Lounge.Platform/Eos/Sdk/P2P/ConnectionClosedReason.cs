namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>Why a peer-to-peer connection closed.</summary>
public enum ConnectionClosedReason
{
    Unknown = 0,
    ClosedByLocalUser = 1,

    /// <summary>The remote user closed it or refused the connection request.</summary>
    ClosedByPeer = 2,

    /// <summary>This device's own connection to the service was lost.</summary>
    TimedOut = 3,

    /// <summary>The remote user is not reachable through the relay, or relays are not allowed.</summary>
    ConnectionFailed = 7,

    /// <summary>The remote user's connection to the service ended (logged out, process gone).</summary>
    ConnectionClosed = 8,
}
