/*
 * Floods a running host with malformed, oversized and numerous datagrams and with silent TCP
 * connections, then measures how fast regular clients are served. The single test builds the host,
 * notes its memory, sends the bad input and lets the discovery passes run. Only then does it start
 * the clock for a phone, a lobby-service client and a genuine advertisement, before comparing
 * memory and reading the log file. Listening ports are 0, so the system picks free ones, and the
 * real numbers are read back after the start.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net.Lan;
using Lounge.Platform.Networking;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Tests.Net;

/// <summary>
/// A running host (LAN transport, LAN discovery listener with a file log, lobby service) attacked over loopback
/// sockets as a hostile device on the network would; then a well-formed phone must still get in at once.
/// </summary>
public sealed class HostileInputTests
{
    /// <summary>Managed memory the attack may leave on the host; before the bounds it took hundreds of megabytes.</summary>
    private const long MemoryBound = 64L << 20;

    /// <summary>
    /// The host uses port 0. The phone is given the port the host actually got, so the default does
    /// not suit a client.
    /// </summary>
    private static LanTransport Lan(ushort port = 0) => new() { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = port };

    /// <summary>
    /// Puts the payload's length before it as four big-endian bytes, counting UTF-8 bytes and not
    /// the prefix itself: "{}" becomes 0, 0, 0, 2 and then the two characters.
    /// </summary>
    private static byte[] Frame(string json)
    {
        var payload = Encoding.UTF8.GetBytes(json);
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>
    /// The arguments go into the JSON unescaped, so a backslash and an n passed in the room code
    /// reach the reader as an escape for a line break.
    /// </summary>
    private static string Record(string ip, string room, string game = "QX") =>
        $"{{\"gameName\":\"{game}\",\"roomCode\":\"{room}\",\"ipAddress\":\"{ip}\",\"port\":7777,\"timeStamp\":\"1\"}}";

    [Fact]
    public void Hostile_datagrams_and_sockets_leave_the_host_serving_a_well_formed_phone_within_a_second()
    {
        using var party = new NetParty();
        var logPath = Path.Combine(party.Harness.RootFolder, "host-log", "lounge.log");
        using var fileLog = new FileLogSink(logPath);
        var hostDevice = party.Harness.AddDevice("host", Lounge.TestSupport.DeviceFactsPresets.Host(), alsoLogTo: fileLog);
        var host = NetStack.Create(hostDevice, Lan(), NetParty.Version);
        var (listener, connection) = host.Run(() =>
        {
            var go = new GameObject("NetworkDiscovery");
            // The object stays inactive until the manager has its port and addresses and the
            // client is added. The connection is read after activation, once it exists.
            go.SetActive(false);
            var manager = go.AddComponent<NetworkDiscoveryConnectionManager>();
            manager._bindPort = 0;
            manager._bindAddress = "127.0.0.1";
            manager._broadcastTargets = [];
            manager._ownAddress = "127.0.0.1";
            var client = go.AddComponent<NetworkDiscoveryClient>();
            go.SetActive(true);
            return (client, manager.Connection!);
        });
        host.Run(() => host.Manager.ServerManager.StartConnection());
        party.Harness.RunUntilOrFail(() => host.IsServer, "server started");
        var lanPort = (ushort)host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
        using var lobbyService = new EosSocketServer(new EosService(), new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0 });
        lobbyService.Start();
        var before = GC.GetTotalMemory(forceFullCollection: true);

        // Discovery: the datagram that once killed the device, forged log lines, oversized fields and datagrams,
        // forged sender addresses, and a flood of maximum-size datagrams.
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, connection.LocalPort);
        void Send(string text) => udp.SendTo(Encoding.UTF8.GetBytes(text), target);
        // The emoji takes two UTF-16 units, at positions 200 and 201, so text cut after 200
        // characters would end in half a character.
        Send(new string('A', 199) + "😀");
        // Here the line break appears only once the JSON is decoded; the next datagram carries a
        // raw one in text that is no record at all.
        Send(Record("127.0.0.1", "AB\\n[    1.000] ERROR FORGED LINE"));
        Send("not a record\nFORGED ERROR LINE");
        Send(Record("127.0.0.1", new string('R', 65_000)));
        Send(Record("127.0.0.1", new string('R', 500)));
        for (var i = 0; i < 300; i++) Send(Record($"10.9.{i / 250}.{i % 250}", $"F{i:D3}"));
        var big = new byte[65_000];
        Array.Fill(big, (byte)'{');
        for (var i = 0; i < 400; i++)
        {
            udp.SendTo(big, target);
            // The short pauses give the receiving side a chance to take datagrams in during the
            // flood.
            if (i % 50 == 0) Thread.Sleep(1);
        }

        // Lobby service: sockets that never speak, all from one address.
        var idle = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 64; i++)
            {
                var c = new TcpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                c.Connect(IPAddress.Loopback, lobbyService.LocalEndPoint.Port);
                idle.Add(c);
            }
            var end = hostDevice.Runtime.Time.ScaledTime + 2.5;
            party.Harness.RunUntilOrFail(() => hostDevice.Runtime.Time.ScaledTime >= end, "the discovery passes");

            // Well-formed: a phone on the LAN transport, a lobby-service client, a genuine advertisement.
            var watch = Stopwatch.StartNew();
            var phone = party.Phone(transport: Lan(lanPort));
            party.StartClient(phone);
            while (!phone.Manager.ClientManager.Connection.IsAuthenticated)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), "the phone was not admitted within a second");
                party.Harness.Frame();
                Thread.Yield();
            }
            using (var good = new TcpClient())
            {
                good.Connect(IPAddress.Loopback, lobbyService.LocalEndPoint.Port);
                var stream = good.GetStream();
                // A service that stays silent makes the read fail after one second, so the test
                // cannot hang here.
                stream.ReadTimeout = 1000;
                stream.Write(Frame("""{"id":0,"kind":"hello","body":{"protocol":2}}"""));
                var header = new byte[4];
                stream.ReadExactly(header);
                var reply = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
                stream.ReadExactly(reply);
                Assert.Contains("\"result\":0", Encoding.UTF8.GetString(reply));
            }
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"admitted after {watch.ElapsedMilliseconds} ms");
            Send(Record("127.0.0.3", "GOOD"));
            // Frames advance simulated time, but the datagram arrives in real time. Without this
            // wait the 1.1 simulated seconds could be over before the record is there.
            LanWait(connection);
            var next = hostDevice.Runtime.Time.ScaledTime + 1.1;
            party.Harness.RunUntilOrFail(() => hostDevice.Runtime.Time.ScaledTime >= next, "one more pass");
            Assert.Contains(listener.DiscoveredServers, s => s.roomCode == "GOOD");
            Assert.DoesNotContain(listener.DiscoveredServers, s => s.ipAddress.StartsWith("10.9.", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }

        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < MemoryBound, $"the host holds {(after - before) >> 20} MiB more after the attack");
        // The silent sockets may occupy no more than one address's share; the extra one allows for
        // the well-formed client.
        Assert.True(lobbyService.ClientCount <= new EosSocketServerOptions().MaxClientsPerAddress + 1);
        hostDevice.Log.Clear();
        var lines = File.ReadAllLines(logPath);
        // Each line must begin as a log entry, a stack trace line or an exception name. "FORGED
        // ERROR LINE" at the start of a line fits none of these, so a line break written unescaped
        // would be noticed.
        Assert.All(lines, line => Assert.Matches(@"^\[\s*\d+\.\d{3}\] (INFO|WARN|ERROR|EXCEPTION) |^\s+at |^[A-Za-z.]+Exception", line));
        Assert.DoesNotContain(lines, l => l.Contains("EXCEPTION", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls until a datagram is queued, for at most one second, since Frequency is the number of
    /// ticks in a second. It returns without complaint when time runs out; the caller's check for
    /// the GOOD room then fails.
    /// </summary>
    private static void LanWait(UdpConnection connection)
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (connection.QueuedCount == 0 && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(1);
    }
}
