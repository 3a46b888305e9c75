using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lounge.Engine;
using Lounge.Net.Lan;
using Lounge.TestSupport;

namespace Lounge.Tests.Net.Lan;

/// <summary>
/// Devices with LAN discovery on loopback only: every socket is bound to a free port, every target is 127.0.0.1
/// or 127.255.255.255, and the device's own address is given rather than looked up. Frames of 0.25 s keep game
/// times exact in binary.
/// </summary>
internal sealed class LanRig : IDisposable
{
    public const float FrameSeconds = 0.25f;

    private readonly List<Socket> _sockets = [];

    public DeviceHarness Harness { get; } = new(seed: 2230, frameSeconds: FrameSeconds);

    /// <summary>A host that advertises to <paramref name="target"/>:<paramref name="port"/> for the given server.</summary>
    public (TestDevice Device, NetworkDiscoveryServer Server) AddAdvertiser(FakeLanServer? server, int port, string target = "127.0.0.1", bool automatic = true)
    {
        var device = Harness.AddHost();
        var advertiser = device.Run(() =>
        {
            LanServerState.Current = server;
            var go = NewDiscoveryObject(port, [target], bindAddress: "127.0.0.1");
            var s = go.AddComponent<NetworkDiscoveryServer>();
            s._automatic = automatic;
            go.SetActive(true);
            return s;
        });
        return (device, advertiser);
    }

    /// <summary>A phone that listens on a free port of <paramref name="bindAddress"/>.</summary>
    public (TestDevice Device, NetworkDiscoveryClient Client, UdpConnection Connection) AddListener(string bindAddress = "127.0.0.1", int? bindPort = 0)
    {
        var device = Harness.AddPhone();
        var (client, connection) = device.Run(() =>
        {
            var go = NewDiscoveryObject(NetworkDiscoveryConnectionManager.DefaultBroadcastPort, [], bindAddress, bindPort);
            var c = go.AddComponent<NetworkDiscoveryClient>();
            go.SetActive(true);
            return (c, go.GetComponent<NetworkDiscoveryConnectionManager>()!.Connection!);
        });
        return (device, client, connection);
    }

    /// <summary>A socket of the test itself on a free loopback port.</summary>
    public Socket OpenSocket(string address = "127.0.0.1", int port = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _sockets.Add(socket);
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), port));
        return socket;
    }

    public static int PortOf(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>The datagrams waiting on the socket (loopback delivers them within the send).</summary>
    public static List<string> Received(Socket socket)
    {
        var texts = new List<string>();
        var buffer = new byte[65536];
        while (socket.Poll(50_000, SelectMode.SelectRead))
        {
            var n = socket.Receive(buffer);
            texts.Add(Encoding.UTF8.GetString(buffer, 0, n));
        }
        return texts;
    }

    public void Send(Socket from, int port, string text) =>
        from.SendTo(Encoding.UTF8.GetBytes(text), new IPEndPoint(IPAddress.Loopback, port));

    /// <summary>Waits, in real time, for the receiver thread to queue this many datagrams.</summary>
    public static void WaitQueued(UdpConnection connection, int count)
    {
        var deadline = Stopwatch.GetTimestamp() + 5 * Stopwatch.Frequency;
        while (connection.QueuedCount < count)
        {
            if (Stopwatch.GetTimestamp() > deadline) throw new TimeoutException($"The receiver queued {connection.QueuedCount} of {count} datagrams.");
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the device's game clock reaches <paramref name="seconds"/>.</summary>
    public void RunUntilGameTime(TestDevice device, double seconds) =>
        Harness.RunUntilOrFail(() => device.Runtime.Time.ScaledTime >= seconds - 1e-9, $"game time {seconds}", 10_000);

    private static GameObject NewDiscoveryObject(int broadcastPort, List<string> targets, string bindAddress, int? bindPort = 0)
    {
        var go = new GameObject("NetworkDiscovery");
        go.SetActive(false);
        var manager = go.AddComponent<NetworkDiscoveryConnectionManager>();
        manager._broadcastPort = broadcastPort;
        manager._bindPort = bindPort;
        manager._bindAddress = bindAddress;
        manager._broadcastTargets = targets;
        manager._ownAddress = "127.0.0.1";
        return go;
    }

    public void Dispose()
    {
        Harness.Dispose();
        foreach (var socket in _sockets) socket.Dispose();
    }
}
