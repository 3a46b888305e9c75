namespace Lounge.Platform.Reachability;

/// <summary>What the internet reachability verifier last concluded about the device's connection.</summary>
public enum InternetReachabilityStatus
{
    Offline = 0,
    PendingVerification = 1,
    Error = 2,
    Mismatch = 3,
    NetVerified = 4,
}
