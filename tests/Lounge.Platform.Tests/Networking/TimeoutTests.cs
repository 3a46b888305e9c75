/*
 * Checks that silent peers are dropped and that round trips are measured, using the harness clock
 * instead of real waiting. Silence is staged by advancing the clock while stepping a single
 * device, so the other neither sends nor answers. Stepping through the harness again lets both
 * sides run and learn the outcome.
 */
using Lounge.Platform.Networking;

namespace Lounge.Platform.Tests.Networking;

public sealed class TimeoutTests
{
    /// <summary>Steps only the host while the clock moves, as if the phone had frozen.</summary>
    private static void AdvanceHostOnly(NetRig rig, NetDevice host, double seconds)
    {
        // Moves in steps of 0.1 s, so the host gets many frames during the wait, and the end is
        // overshot by no more than about one step.
        var end = rig.Harness.Clock.Now + seconds;
        while (rig.Harness.Clock.Now < end)
        {
            rig.Harness.Clock.Advance(0.1);
            host.Device.Step();
        }
    }

    [Fact]
    public void A_silent_client_is_disconnected_after_the_default_time_out_and_an_answering_one_is_not()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        // Twice the 15 s limit with both devices running, so the client survives because it keeps
        // answering.
        rig.Harness.AdvanceSeconds(30);
        Assert.Single(host.Server.Clients);

        // Stops at 14 s of silence, one second short of the limit; the next 2 s carry it to about
        // 16 s.
        AdvanceHostOnly(rig, host, host.Server.DefaultClientTimeout - 1);
        Assert.Single(host.Server.Clients);
        AdvanceHostOnly(rig, host, 2);
        rig.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 0, "timed-out client removed");
        Assert.True(host.Device.Log.Contains("[ServerManager] Client 0 timed out after 15 s without a message."));
        rig.Harness.RunUntilOrFail(() => !phone.Manager.IsClientStarted, "phone told");
    }

    [Fact]
    public void A_time_out_override_keeps_a_silent_client_longer_and_clearing_it_restores_the_default()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        var connection = host.Server.Clients[0];
        host.Run(() => host.Server.SetTimeoutOverride(connection, 90));
        // Far beyond the default 15 s but below the override of 90 s.
        AdvanceHostOnly(rig, host, 80);
        Assert.Single(host.Server.Clients);
        host.Run(() => host.Server.ClearTimeoutOverride(connection));
        // The host steps alone first, so it judges the 80 s of silence by the default before the
        // phone gets a frame in which to answer.
        host.Device.Step();
        rig.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 0, "default applies again");
    }

    [Fact]
    public void A_client_leaves_a_silent_server()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        var end = rig.Harness.Clock.Now + phone.Client.ServerTimeout + 1;
        // The mirror image of AdvanceHostOnly: only the phone is stepped, until one second past
        // its own limit.
        while (rig.Harness.Clock.Now < end)
        {
            rig.Harness.Clock.Advance(0.1);
            phone.Device.Step();
        }
        Assert.False(phone.Manager.IsClientStarted);
        Assert.True(phone.Device.Log.Contains("[ClientManager] The server was silent for 15 s: disconnecting."));
    }

    [Fact]
    public void The_client_measures_its_round_trip_time_on_the_device_clock()
    {
        using var rig = new NetRig();
        // A frame of 0.02 s makes a round trip of one frame read as 20 ms.
        rig.Harness.FrameSeconds = 0.02f;
        var host = rig.Host();
        var phone = rig.Phone("phone");
        rig.StartServer(host);
        var updates = new List<long>();
        // Subscribed before connecting, so the first measurement is counted too.
        phone.Run(() => phone.Manager.TimeManager.OnRoundTripTimeUpdated += updates.Add);
        rig.Connect(phone);
        rig.Harness.AdvanceSeconds(3.05);
        Assert.InRange(updates.Count, 3, 4);
        // A ping sent in one frame is answered in the host's poll of that frame and read back in the next one.
        Assert.All(updates, rtt => Assert.Equal(20, rtt));
        Assert.Equal(20, phone.Manager.TimeManager.RoundTripTime);
    }
}
