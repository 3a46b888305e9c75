/*
 * Checks what an advertising host sends, and when, by pointing it at a UDP socket that the test
 * reads itself. A FakeLanServer supplies the server state, lobby id and port, and its Started and
 * Stopping calls raise the event the advertiser follows. LanRig.Received drains the socket, so
 * each call returns only what came since the last one, and an empty result means silence over the
 * frames just run. The last test replaces the socket with a listening phone and follows a room
 * from one device to the other.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Net.Lan;
using Lounge.Platform.Reachability;

namespace Lounge.Tests.Net.Lan;

public sealed class NetworkDiscoveryServerTests
{
    /// <summary>
    /// Spelled out by hand rather than through UdpConnection.Write, so a change in field order,
    /// spacing or number format shows up as a difference.
    /// </summary>
    private static string Datagram(string timeStamp, string room = "ABCD", int port = 7777) =>
        "{\"gameName\":\"QX\",\"roomCode\":\"" + room + "\",\"ipAddress\":\"127.0.0.1\",\"port\":" + port + ",\"timeStamp\":\"" + timeStamp + "\"}";

    [Fact]
    public void The_advertiser_sends_its_exact_record_every_2_seconds_of_game_time_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 2.25 as 2,25, a form the listener refuses as a bad time stamp. The culture
        // is put back in the finally block so that it does not leak into other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var rig = new LanRig();
            var receiver = rig.OpenSocket();
            var server = new FakeLanServer { IsServerStarted = true, IsLanServerStarted = true, LobbyId = "ABCD" };
            var (host, advertiser) = rig.AddAdvertiser(server, LanRig.PortOf(receiver));

            rig.Harness.Frame();
            Assert.True(advertiser.IsBroadcasting);
            Assert.Equal([Datagram("0")], LanRig.Received(receiver));
            Assert.True(host.Log.Contains(string.Format(NetworkDiscoveryServer.StartBroadcastingLog, "ABCD")));

            rig.RunUntilGameTime(host, 2.0);
            Assert.Empty(LanRig.Received(receiver));
            // The first record is stamped 0 and the later ones fall on 2.25, 4.25 and 6.25. All
            // are multiples of the 0.25 s frame and exact in binary, so the stamps can be compared
            // as text.
            rig.RunUntilGameTime(host, 2.25);
            Assert.Equal([Datagram("2.25")], LanRig.Received(receiver));
            rig.RunUntilGameTime(host, 6.5);
            Assert.Equal([Datagram("4.25"), Datagram("6.25")], LanRig.Received(receiver));
            host.AssertNoErrors();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>The record is written straight into a kept buffer: it must stay byte for byte the serialiser's form.</summary>
    [Theory]
    [InlineData("QX", "ABCD")]
    [InlineData("Sala <\"Ação\"> & 'amigos'", "ÇÃ1\\")]
    [InlineData("", "\u0001\t")]
    public void The_broadcast_record_is_the_serialisers_json_whatever_the_text(string gameName, string room)
    {
        using var rig = new LanRig();
        var receiver = rig.OpenSocket();
        var server = new FakeLanServer { IsServerStarted = true, IsLanServerStarted = true, LobbyId = room, LanTransportPort = 9001 };
        var (host, advertiser) = rig.AddAdvertiser(server, LanRig.PortOf(receiver));
        // Set before the first frame, so that the record stamped 0 already carries this name.
        host.Run(() => advertiser._gameName = gameName);

        rig.RunUntilGameTime(host, 4.5);

        // Three records are needed because the buffer is reused: the stamp grows from one
        // character to four, and bytes left over from an earlier record would show in a later one.
        var expected = new[] { "0", "2.25", "4.25" }.Select(stamp => UdpConnection.Write(new ServerInfoObject
        {
            gameName = gameName,
            roomCode = room,
            ipAddress = "127.0.0.1",
            port = 9001,
            timeStamp = stamp,
        }));
        Assert.Equal(expected, LanRig.Received(receiver));
    }

    [Fact]
    public void Nothing_is_sent_without_a_lobby_id_while_the_clock_stands_still_or_without_a_local_network()
    {
        using var rig = new LanRig();
        var receiver = rig.OpenSocket();
        var server = new FakeLanServer();
        var (host, advertiser) = rig.AddAdvertiser(server, LanRig.PortOf(receiver));
        rig.Harness.Frame();
        Assert.False(advertiser.IsBroadcasting);

        // The LAN server comes first, before the lobby exists.
        host.Run(() => server.Started(lobbyId: null));
        // Twenty frames are 5 s of game time, more than two sending intervals, so silence here is
        // not just a matter of timing.
        rig.Harness.RunFrames(20);
        // Broadcasting is switched on by the server's start alone; an actual send also needs a
        // lobby id, a running clock and a local network.
        Assert.True(advertiser.IsBroadcasting);
        Assert.Empty(LanRig.Received(receiver));
        Assert.True(host.Log.Contains(string.Format(NetworkDiscoveryServer.StartBroadcastingLog, "null")));

        host.Run(() =>
        {
            // Two obstacles are set at once and then lifted one by one. When the clock runs again,
            // carrier data alone must still hold the sending back, and after that so must having
            // no network at all.
            Time.TimeScale = 0;
            NetworkReachabilityReport.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            // The relay server starts once the lobby is known.
            server.Started("WXYZ");
        });
        rig.Harness.RunFrames(20);
        Assert.Empty(LanRig.Received(receiver));

        host.Run(() => Time.TimeScale = 1);
        rig.Harness.RunFrames(20);
        Assert.Empty(LanRig.Received(receiver));
        host.Run(() => NetworkReachabilityReport.InternetReachability = NetworkReachability.NotReachable);
        rig.Harness.RunFrames(20);
        Assert.Empty(LanRig.Received(receiver));

        host.Run(() => NetworkReachabilityReport.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork);
        rig.Harness.Frame();
        // One frame is enough once the network is back, and it brings one datagram, not a backlog
        // for the intervals missed.
        var sent = Assert.Single(LanRig.Received(receiver));
        Assert.Contains("\"roomCode\":\"WXYZ\"", sent);

        // Stopping only raises the event and leaves IsServerStarted true, so the advertiser has to
        // stop on the event itself.
        host.Run(server.Stopping);
        rig.Harness.RunFrames(20);
        Assert.False(advertiser.IsBroadcasting);
        Assert.Empty(LanRig.Received(receiver));
    }

    [Fact]
    public void A_manual_advertiser_ignores_the_server_until_told_to_broadcast()
    {
        using var rig = new LanRig();
        var receiver = rig.OpenSocket();
        // Everything an automatic advertiser needs is in place from the start, so only the manual
        // setting can explain the silence over the next 3 s.
        var server = new FakeLanServer { IsServerStarted = true, IsLanServerStarted = true, LobbyId = "ABCD", LanTransportPort = 9001 };
        var (host, advertiser) = rig.AddAdvertiser(server, LanRig.PortOf(receiver), automatic: false);
        rig.Harness.RunFrames(12);
        Assert.Empty(LanRig.Received(receiver));

        host.Run(() => advertiser.StartBroadcasting("QRST"));
        rig.Harness.Frame();
        // The room code comes from the call, not from the server's lobby id, while the port is
        // still the server's 9001. The stamp is 0 although 3 s of game time have passed.
        Assert.Equal([Datagram("0", "QRST", 9001)], LanRig.Received(receiver));
    }

    [Fact]
    public void A_room_advertised_to_the_loopback_broadcast_address_is_found_by_a_listener_on_another_device()
    {
        using var rig = new LanRig();
        var (phone, client, connection) = rig.AddListener(bindAddress: "0.0.0.0");
        var server = new FakeLanServer { IsServerStarted = true, IsLanServerStarted = true, LobbyId = "ABCD" };
        var (host, _) = rig.AddAdvertiser(server, connection.LocalPort, target: "127.255.255.255");

        // The phone steps first: its first pass (at 0.25 s) comes before the host's first datagram.
        rig.Harness.Frame();
        LanRig.WaitQueued(connection, 1);
        Assert.Empty(client.DiscoveredServers);
        // The datagram missed the pass at 0.25 s, so it is taken a second later, at 1.25 s.
        rig.RunUntilGameTime(phone, 1.25);
        Assert.True(client.TryGetServerInfo("abcd", out var info));
        Assert.Equal(("QX", "ABCD", "127.0.0.1", (ushort)7777), (info!.gameName, info.roomCode, info.ipAddress, info.port));
        Assert.Single(client.DiscoveredServers);
        phone.AssertNoErrors();
        host.AssertNoErrors();
    }
}
