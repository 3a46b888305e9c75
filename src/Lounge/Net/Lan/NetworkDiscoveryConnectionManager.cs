using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Net.Lan;

/// <summary>
/// Finds the device's IPv4 networks and their broadcast addresses and owns the discovery socket, bound while the
/// component lives. The advertiser and the listener on the same object use it.
/// </summary>
public sealed class NetworkDiscoveryConnectionManager : Behaviour
{
    public const int DefaultBroadcastPort = 8014;
    public const string NoAdaptersError = "No network adapters with an IPv4 address in the system!";
    public const string AddressCountLog = "[NetworkDiscoveryConnectionManager] Local valid IP Addresses count: {0}";
    public const string BroadcastFoundLog = "[NetworkDiscoveryConnectionManager] Broadcast IP Address found: {0}";
    public const string BroadcastTotalLog = "[NetworkDiscoveryConnectionManager] Total Broadcast IP Address found: {0}";
    public const string BroadcastCountLog = "[NetworkDiscoveryConnectionManager] Broadcast IP Addresses count: {0}";
    public const string StartConnectionLog = "[NetworkDiscoveryConnection.StartConnection] Broadcast address count: {0}. Port:{1}";
    public const string StartFailedError = "[NetworkDiscoveryConnectionManager] {0}";

    /// <summary>The port that is sent to, and bound and listened on unless <see cref="_bindPort"/> says otherwise.</summary>
    internal int _broadcastPort = DefaultBroadcastPort;

    // Read by nothing; kept as the scene setting it is.
    internal int _serverBindPort = 8015;

    /// <summary>The port to bind when it differs from the broadcast port (0 picks a free one).</summary>
    internal int? _bindPort;

    /// <summary>The address to bind; all local addresses when null.</summary>
    internal string? _bindAddress;

    /// <summary>Where datagrams go; when null, the broadcast address of each of the device's IPv4 networks.</summary>
    internal List<string>? _broadcastTargets;

    /// <summary>The address advertised as the device's own; found through the routing table when null.</summary>
    internal string? _ownAddress;

    private readonly List<string> _ipAddresses = [];
    private readonly List<string> _broadcastIpAddresses = [];
    private UdpConnection? _connection;

    public IReadOnlyList<string> IPAddresses => _ipAddresses;

    public IReadOnlyList<string> BroadcastIpAddresses => _broadcastIpAddresses;

    public UdpConnection? Connection => _connection;

    /// <summary>Each byte of the address OR the complement of the mask's byte.</summary>
    public static IPAddress GetBroadcastAddress(IPAddress address, IPAddress mask)
    {
        var a = address.GetAddressBytes();
        var m = mask.GetAddressBytes();
        if (a.Length != 4 || m.Length != 4) throw new ArgumentException("Both must be IPv4 addresses.");
        var result = new byte[4];
        for (var i = 0; i < 4; i++) result[i] = (byte)(a[i] | ~m[i]);
        return new IPAddress(result);
    }

    public void StartConnection()
    {
        if (_connection is not null) return;
        try
        {
            List<string> targets;
            if (_broadcastTargets is { } injected)
            {
                targets = [.. injected];
            }
            else
            {
                FindNetworks();
                targets = [.. _broadcastIpAddresses];
            }
            Log.Info(StartConnectionLog, targets.Count, _broadcastPort);
            var connection = new UdpConnection();
            if (_bindAddress is { } bind) connection.BindAddress = IPAddress.Parse(bind);
            if (_ownAddress is { } own) connection.OwnAddress = IPAddress.Parse(own);
            connection.LocalAddresses = [.. _ipAddresses.Select(IPAddress.Parse)];
            _connection = connection;
            connection.StartConnection(targets, _broadcastPort, _bindPort ?? _broadcastPort);
        }
        catch (Exception e) when (e is InvalidOperationException or NetworkInformationException or SocketException or FormatException)
        {
            Log.Error(StartFailedError, e.Message);
            _connection = null;
        }
    }

    public void StopConnection()
    {
        _connection?.Stop();
        _connection = null;
    }

    protected override void Awake() => StartConnection();

    protected override void OnDestroy() => StopConnection();

    /// <summary>
    /// The device's IPv4 addresses and the broadcast address of each, from the network interfaces that are up. The
    /// interfaces are read directly, because the host name often resolves to a loopback address only.
    /// </summary>
    private void FindNetworks()
    {
        _ipAddresses.Clear();
        _broadcastIpAddresses.Clear();
        var masks = new List<(string Address, IPAddress? Mask)>();
        foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (adapter.OperationalStatus != OperationalStatus.Up || adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var unicast in adapter.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(unicast.Address)) continue;
                var text = unicast.Address.ToString();
                var index = masks.FindIndex(m => m.Address == text);
                // A later interface with the same address replaces the earlier one's mask.
                if (index >= 0) masks[index] = (text, unicast.IPv4Mask);
                else masks.Add((text, unicast.IPv4Mask));
            }
        }
        if (masks.Count == 0) throw new InvalidOperationException(NoAdaptersError);
        foreach (var (address, _) in masks) _ipAddresses.Add(address);
        Log.Info(AddressCountLog, _ipAddresses.Count);
        foreach (var (address, mask) in masks)
        {
            var broadcast = mask is null || mask.Equals(IPAddress.Any) ? "" : GetBroadcastAddress(IPAddress.Parse(address), mask).ToString();
            _broadcastIpAddresses.Add(broadcast);
            Log.Info(BroadcastFoundLog, broadcast);
        }
        Log.Info(BroadcastTotalLog, _broadcastIpAddresses.Count);
        Log.Info(BroadcastCountLog, _broadcastIpAddresses.Count);
    }
}
