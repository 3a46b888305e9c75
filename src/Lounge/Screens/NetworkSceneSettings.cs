namespace Lounge.Screens;

/// <summary>
/// Addresses of one device's network objects, set before its network scene is built. The defaults keep all traffic
/// on this machine (loopback), as the online services' default bind does; the app widens them for play across a
/// local network.
/// </summary>
public sealed class NetworkSceneSettings
{
    /// <summary>Where the host's LAN transport listens (a phone's LAN client binds the same).</summary>
    public string LanBindAddress { get; set; } = "127.0.0.1";

    /// <summary>The LAN transport's port; 0 (the default) picks a free one, so hosts side by side never collide (discovery advertises the port in use).</summary>
    public ushort LanPort { get; set; }

    /// <summary>The address the LAN discovery socket binds.</summary>
    public string DiscoveryBindAddress { get; set; } = "127.0.0.1";

    /// <summary>The port the LAN discovery sends to and listens on.</summary>
    public int DiscoveryPort { get; set; } = 8014;

    /// <summary>
    /// The port the discovery socket binds (0: a free one), or null to bind <see cref="DiscoveryPort"/> (a listener).
    /// The host only sends, so it binds a free port and a second host on the machine does not collide.
    /// </summary>
    public int? DiscoveryBindPort { get; set; } = 0;

    /// <summary>Where discovery datagrams go; null computes the broadcast address of each local network.</summary>
    public List<string>? BroadcastTargets { get; set; } = ["127.255.255.255"];

    /// <summary>The address advertised as this device's; null looks it up.</summary>
    public string? OwnAddress { get; set; } = "127.0.0.1";
}
