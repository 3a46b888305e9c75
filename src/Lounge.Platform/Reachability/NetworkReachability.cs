namespace Lounge.Platform.Reachability;

/// <summary>The engine's report of how the device reaches a network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
