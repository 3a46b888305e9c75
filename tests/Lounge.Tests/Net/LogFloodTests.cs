using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party.MiniGame.Wire;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Tests.Party.MiniGame;
using Lounge.Tests.Party.MiniGame.TapGame;

namespace Lounge.Tests.Net;

/// <summary>
/// Floods at a running host over loopback sockets: a phone sending game events the host cannot read, and garbage
/// datagrams at the host's port. The host's log stays bounded, the flooding phone is sent away with a reason, and
/// a well-formed phone still joins within a second.
/// </summary>
public sealed class LogFloodTests
{
    private const int FloodSize = 20_000;

    /// <summary>Lines the host may log about the flood: the per-connection allowance, its count line, the disconnect.</summary>
    private const int FloodLineBound = NetLimits.BadInputLinesPerWindow + 2;

    private const string SummaryMark = "more like this in the last";

    /// <summary>Managed memory a flood may leave in the process (host and attacker); the test log keeps every line it is given.</summary>
    private const long MemoryBound = 16L << 20;

    private static void AssertMemoryBound(long before)
    {
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < MemoryBound, $"{(after - before) >> 20} MiB more after the flood");
    }

    [Fact]
    public void A_phone_flooding_unreadable_game_events_is_logged_at_a_bounded_rate_and_sent_away_with_a_reason()
    {
        using var rig = MiniGameRig.Create(overLoopback: true);
        var hostile = rig.JoinPhone("Ana", tapPoints: null);
        var fair = rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        rig.StartRound(game);
        var hostileId = hostile.ClientId;
        var hostLog = rig.Host.Device.Log;
        hostLog.Clear();
        var before = GC.GetTotalMemory(forceFullCollection: true);

        var sent = 0;
        while (sent < FloodSize && hostile.Run(() => hostile.Net.Manager.ClientManager.Started))
        {
            hostile.Run(() =>
            {
                for (var i = 0; i < 2_000; i++) ZNetNetworkController.Instance!.BroadcastFromClientToServer(new GameEventToServerNetMsg(TapGameMGC.TapEvent, "{\"i\":" + i));
            });
            sent += 2_000;
            rig.Frames(2);
        }
        rig.Harness.RunUntilOrFail(() => !hostile.Run(() => hostile.Net.Manager.ClientManager.Started), "the flooding phone is disconnected");
        rig.Frames(10);
        AssertMemoryBound(before);

        Assert.Equal(CloseReason.BadInput, hostile.Run(() => hostile.Net.Manager.ClientManager.CloseReason));
        Assert.Equal(ClientDisconnectReason.SERVER_REQUEST, hostile.Run(() => ZNetNetworkController.Instance!.DisconnectReason));
        var refusals = hostLog.Entries.Where(e => e.Message.Contains("[ScreenDataIntegerPayload.FromJson]", StringComparison.Ordinal)).ToList();
        Assert.InRange(refusals.Count, 1, FloodLineBound);
        Assert.Single(refusals, e => e.Message.Contains(SummaryMark, StringComparison.Ordinal));
        Assert.True(hostLog.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, ServerManager.BadInputKickText, hostileId, NetLimits.MaxBadMessagesPerSecond)));
        Assert.InRange(hostLog.Entries.Count, 1, 40);
        Assert.Null(rig.Host.Run(() => rig.Host.Registry.GetPlayer(hostileId)));
        Assert.NotNull(fair.OnHost(rig.Host));

        var watch = Stopwatch.StartNew();
        var late = rig.JoinPhone("Cy", tapPoints: null);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"joined after {watch.ElapsedMilliseconds} ms");
        Assert.NotNull(late.OnHost(rig.Host));
    }

    /// <summary>Bursts of unreadable events a second apart: the limit is per second, so only a burst past it sends a phone away.</summary>
    [Theory]
    [InlineData(NetLimits.MaxBadMessagesPerSecond, 1, false)]
    [InlineData(NetLimits.MaxBadMessagesPerSecond + 1, 1, true)]
    [InlineData(NetLimits.MaxBadMessagesPerSecond / 2, 4, false)]
    public void Only_more_unreadable_events_in_a_second_than_the_limit_send_a_phone_away(int perBurst, int bursts, bool sentAway)
    {
        using var rig = MiniGameRig.Create();
        var phone = rig.JoinPhone("Ana", tapPoints: null);
        rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        rig.StartRound(game);
        var id = phone.ClientId;
        for (var b = 0; b < bursts; b++)
        {
            phone.Run(() =>
            {
                for (var i = 0; i < perBurst; i++) ZNetNetworkController.Instance!.BroadcastFromClientToServer(new GameEventToServerNetMsg(TapGameMGC.TapEvent, "[]"));
            });
            rig.Frames(2);
            rig.Harness.AdvanceSeconds(1.1);
        }
        rig.Frames(5);
        Assert.Equal(!sentAway, phone.Run(() => phone.Net.Manager.ClientManager.Started));
        Assert.Equal(sentAway, rig.Host.Run(() => rig.Host.Registry.GetPlayer(id)) is null);
        Assert.Equal(sentAway ? CloseReason.BadInput : CloseReason.None, phone.Run(() => phone.Net.Manager.ClientManager.CloseReason));
    }

    [Fact]
    public void Garbage_datagrams_at_the_host_port_reach_the_host_log_through_its_bounds_and_leave_the_room_open()
    {
        using var rig = MiniGameRig.Create(overLoopback: true);
        rig.JoinPhone("Ana", tapPoints: null);
        var hostLog = rig.Host.Device.Log;
        hostLog.Clear();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var port = rig.Host.Run(() => rig.Host.Net.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort);
        using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var random = new Random(33);
        var datagram = new byte[64];
        for (var i = 0; i < 5_000; i++)
        {
            random.NextBytes(datagram);
            // A header the library cannot read: a packet property past its last one.
            datagram[0] = 0x1F;
            udp.SendTo(datagram.AsSpan(0, 1 + i % datagram.Length), target);
            if (i % 500 == 0) rig.Frames(1);
        }
        rig.Frames(30);
        AssertMemoryBound(before);

        var library = hostLog.Entries.Where(e => e.Message.StartsWith(LibraryLinePrefix, StringComparison.Ordinal)).ToList();
        Assert.InRange(library.Count, 1, NetLimits.LibraryLinesPerWindow);
        // Once the window is over, one line tells how many were left out.
        rig.Harness.AdvanceSeconds(NetLimits.LibraryLogWindowSeconds);
        rig.Frames(2);
        var told = hostLog.Entries.Where(e => e.Message.StartsWith(LibraryLinePrefix, StringComparison.Ordinal) && e.Message.Contains(SummaryMark, StringComparison.Ordinal)).ToList();
        Assert.Single(told);
        Assert.Matches(@"\(\d{1,3}(,\d{3})* more like this in the last 10 s\)$", told[0].Message);

        var watch = Stopwatch.StartNew();
        var late = rig.JoinPhone("Bo", tapPoints: null);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"joined after {watch.ElapsedMilliseconds} ms");
        Assert.NotNull(late.OnHost(rig.Host));
    }

    private const string LibraryLinePrefix = "[LiteNetLib] ";
}
