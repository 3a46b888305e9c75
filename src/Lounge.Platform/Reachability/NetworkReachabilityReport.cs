using Lounge.Engine;

namespace Lounge.Platform.Reachability;

/// <summary>
/// The engine-level reachability of the current device (the operating system's view, not a verified internet
/// connection). The app and tests set it; it starts as reachable through a local-area network.
/// </summary>
public static class NetworkReachabilityReport
{
    private static readonly DeviceLocal<NetworkReachability> s_reachability = new(() => NetworkReachability.ReachableViaLocalAreaNetwork);

    public static NetworkReachability InternetReachability
    {
        get => s_reachability.Value;
        set => s_reachability.Value = value;
    }

    public static bool IsReachableViaLocalAreaNetwork => InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
}
