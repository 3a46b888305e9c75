/*
 * Sends real UDP datagrams over loopback to a listening phone and checks which of them end up in
 * its list of servers. Two clocks are involved: the receiver thread queues datagrams in real time,
 * while the listener takes them from the queue in game time. The tests therefore send, wait with
 * WaitQueued, and only then run frames; without the wait a pass could come before the datagram.
 * Further tests cover a port already in use, the end of the receiver thread and the broadcast
 * address calculation.
 */
using System.Net;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net.Lan;
using Lounge.Platform.Reachability;

namespace Lounge.Tests.Net.Lan;

public sealed class NetworkDiscoveryClientTests
{
    private static string Record(string ip, string room, int port, string time, string game = "QX") =>
        $"{{\"gameName\":\"{game}\",\"roomCode\":\"{room}\",\"ipAddress\":\"{ip}\",\"port\":{port},\"timeStamp\":\"{time}\"}}";

    [Fact]
    public void Received_datagrams_are_taken_once_per_second_and_keep_one_record_per_sender()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener();
        var sender = rig.OpenSocket();
        rig.Harness.Frame();
        Assert.True(connection.IsReceiving);

        rig.Send(sender, connection.LocalPort, Record("127.0.0.2", "ABCD", 7777, "4"));
        // Arrives second but carries the older stamp, 2 against 4, so it must change nothing in
        // the entry made by the first.
        rig.Send(sender, connection.LocalPort, Record("127.0.0.2", "WXYZ", 8888, "2"));
        LanRig.WaitQueued(connection, 2);
        // A pass already ran in the frame above, at 0.25 s, so the next is due at 1.25 s. At 1.0 s
        // both datagrams must still be waiting.
        rig.RunUntilGameTime(phone, 1.0);
        Assert.Empty(client.DiscoveredServers);
        rig.RunUntilGameTime(phone, 1.25);
        var known = Assert.Single(client.DiscoveredServers);
        Assert.Equal(("QX", "ABCD", (ushort)7777, "4"), (known.gameName, known.roomCode, known.port, known.timeStamp));
        Assert.True(phone.Log.Contains(string.Format(NetworkDiscoveryClient.ReceivedLog, "\"QX\"", "127.0.0.2", "\"ABCD\"")));

        // A newer datagram from the same sender refreshes its name and time, never its room code or port.
        rig.Send(sender, connection.LocalPort, Record("127.0.0.2", "WXYZ", 8888, "6", game: "ZZ"));
        // The pass at 1.25 s emptied the queue, so a count of 1 can only be the new datagram.
        LanRig.WaitQueued(connection, 1);
        rig.RunUntilGameTime(phone, 2.25);
        known = Assert.Single(client.DiscoveredServers);
        Assert.Equal(("ZZ", "ABCD", (ushort)7777, "6"), (known.gameName, known.roomCode, known.port, known.timeStamp));
        phone.AssertNoErrors();
    }

    [Fact]
    public void Another_game_a_malformed_datagram_or_a_bad_time_stamp_is_skipped_and_the_rest_of_the_pass_still_counts()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener();
        var sender = rig.OpenSocket();
        rig.Harness.Frame();

        rig.Send(sender, connection.LocalPort, Record("127.0.0.3", "EFGH", 7000, "1", game: "ZZ"));
        rig.Send(sender, connection.LocalPort, "not a record");
        rig.Send(sender, connection.LocalPort, Record("127.0.0.5", "IJKL", 7002, "soon"));
        // A port of 70000 does not fit a ushort, whose maximum is 65535, so this record is
        // rejected while being parsed, like the plain text before it.
        rig.Send(sender, connection.LocalPort, "{\"gameName\":\"QX\",\"port\":70000}");
        // A decimal comma is refused whatever the culture, so an advertiser has to write its
        // stamps with a point.
        rig.Send(sender, connection.LocalPort, Record("127.0.0.4", "MNOP", 7001, "1,5"));
        // The one good record comes last, so it is found only if none of the five before it ends
        // the pass.
        rig.Send(sender, connection.LocalPort, Record("127.0.0.6", "QRST", 7003, "1.5"));
        LanRig.WaitQueued(connection, 6);
        rig.RunUntilGameTime(phone, 1.25);

        Assert.Equal(["QRST"], client.DiscoveredServers.Select(s => s.roomCode));
        Assert.True(phone.Log.Contains(string.Format(NetworkDiscoveryClient.OtherGameWarning, "\"ZZ\"", "QX"), LogLevel.Warning));
        Assert.True(phone.Log.Contains(string.Format(UdpConnection.MalformedWarning, "\"not a record\""), LogLevel.Warning));
        // Counts the two datagrams that fail in parsing; the other three rejections are made
        // later, by the listener, under its own warnings.
        Assert.Equal(2, phone.Log.At(LogLevel.Warning).Count(e => e.Message.StartsWith("[UdpConnection.GetMessages]", StringComparison.Ordinal)));
        Assert.True(phone.Log.Contains(string.Format(NetworkDiscoveryClient.BadTimeStampWarning, "127.0.0.5", "\"soon\""), LogLevel.Warning));
        Assert.True(phone.Log.Contains(string.Format(NetworkDiscoveryClient.BadTimeStampWarning, "127.0.0.4", "\"1,5\""), LogLevel.Warning));
    }

    [Fact]
    public void Lookups_ignore_case_and_nothing_is_taken_while_the_device_has_no_local_network()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener();
        var sender = rig.OpenSocket();
        rig.Harness.Frame();
        phone.Run(() => NetworkReachabilityReport.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork);

        rig.Send(sender, connection.LocalPort, Record("127.0.0.2", "ABCD", 7777, "0"));
        LanRig.WaitQueued(connection, 1);
        // Three seconds hold several passes, yet the datagram stays in the queue: without a local
        // network it is left waiting, not thrown away.
        rig.RunUntilGameTime(phone, 3);
        Assert.Empty(client.DiscoveredServers);
        Assert.Equal(1, connection.QueuedCount);

        phone.Run(() => NetworkReachabilityReport.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork);
        // One frame after the network returns is enough for the waiting datagram to be taken.
        rig.Harness.Frame();
        Assert.True(client.TryGetServerInfo("abcd", out var found));
        Assert.Equal("ABCD", found!.roomCode);
        Assert.True(client.TryGetServerInfo("AbCd", out _));
        Assert.False(client.TryGetServerInfo("abce", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void A_port_in_use_leaves_the_listener_without_a_connection_and_says_so()
    {
        using var rig = new LanRig();
        // Holds the port before the listener is made, so the listener's bind to the same address
        // and port fails.
        var taken = rig.OpenSocket();
        var port = LanRig.PortOf(taken);
        var (phone, _, connection) = rig.AddListener(bindPort: port);
        rig.Harness.Frame();
        Assert.False(connection.IsUdpClientValid());
        Assert.False(connection.IsReceiving);
        // Only the start of the message, up to the port, is compared; the text after it is left
        // open.
        Assert.Contains(phone.Log.At(LogLevel.Error), e => e.Message.StartsWith(UdpConnection.ListenFailedError + port + ": ", StringComparison.Ordinal));
        Assert.True(phone.Log.Contains(NetworkDiscoveryClient.InvalidConnectionError, LogLevel.Error));
    }

    [Fact]
    public void Stopping_the_connection_ends_the_receiver_thread()
    {
        using var rig = new LanRig();
        var (phone, _, connection) = rig.AddListener();
        rig.Harness.Frame();
        // Kept in a local before the destroy, so that the thread can still be joined afterwards.
        var thread = connection.ReceiveThread;
        Assert.NotNull(thread);
        Assert.True(thread.IsBackground);
        phone.Run(() => EngineObject.Destroy(EngineObject.FindFirstObjectByType<NetworkDiscoveryConnectionManager>()!.GameObject));
        rig.Harness.Frame();
        Assert.False(connection.IsUdpClientValid());
        // Join returns false after two seconds, so a receiver stuck in its loop fails the test
        // instead of hanging it.
        Assert.True(thread.Join(TimeSpan.FromSeconds(2)));
        phone.AssertNoErrors();
    }

    [Theory]
    [InlineData("127.1.2.3", 24, "127.1.2.255")]
    [InlineData("127.0.5.7", 16, "127.0.255.255")]
    [InlineData("127.0.0.1", 8, "127.255.255.255")]
    [InlineData("127.9.8.7", 32, "127.9.8.7")]
    [InlineData("127.9.8.7", 30, "127.9.8.7")]
    [InlineData("127.9.8.9", 30, "127.9.8.11")]
    public void The_broadcast_address_is_the_address_with_every_host_bit_set(string address, int prefixLength, string expected)
    {
        // A prefix of 24 shifts by 8 and gives 255.255.255.0. Prefixes must stay within 1 to 32:
        // C# takes the shift count modulo 32, so 0 would give the mask of a /32.
        var bits = uint.MaxValue << (32 - prefixLength);
        var mask = new IPAddress([(byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits]);
        Assert.Equal(expected, NetworkDiscoveryConnectionManager.GetBroadcastAddress(IPAddress.Parse(address), mask).ToString());
    }
}
