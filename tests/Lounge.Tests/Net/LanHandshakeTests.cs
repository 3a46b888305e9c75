/*
 * Runs the connection handshake over real loopback UDP, first between device runtimes in this
 * process and then against a separate probe process. In both cases a host starts on a free port,
 * clients connect to that port, and a client whose version matches is admitted while another is
 * refused with VERSION_MISMATCH. Sockets work in real time, so the tests step frames until a
 * condition holds, within a time limit, instead of counting frames.
 */
using System.Diagnostics;
using Lounge.Net;
using Lounge.NetProbe;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Net;

public sealed class LanHandshakeTests
{
    /// <summary>
    /// With port 0 the system picks a free port for the host; StartLanHost reads the real one back,
    /// and the clients are given that.
    /// </summary>
    private static LanTransport Lan(ushort port = 0) => new()
    {
        BindAddress = "127.0.0.1",
        ClientBindAddress = "127.0.0.1",
        ClientAddress = "127.0.0.1",
        Port = port,
    };

    /// <summary>Steps every device until the condition holds, bounded in real time (the sockets need it).</summary>
    private static void RunUntil(NetParty party, Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Not reached within {seconds} s: {what}.");
            party.Harness.Frame();
            Thread.Yield();
        }
    }

    private static ushort StartLanHost(NetParty party, NetStack host)
    {
        host.Run(() => host.Manager.ServerManager.StartConnection());
        RunUntil(party, () => host.IsServer, "server started");
        return (ushort)host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
    }

    [Fact]
    public void The_handshake_runs_over_loopback_udp_between_two_device_runtimes()
    {
        using var party = new NetParty();
        var host = party.Host(transport: Lan());
        var port = StartLanHost(party, host);
        var good = party.Phone(transport: Lan(port));
        var old = party.Phone("0.9", transport: Lan(port));
        good.ListenForNotes();
        old.ListenForNotes();
        var oldStates = new List<ConnectionState>();
        // Subscribed before the client starts, so a Stopped entry can only mean that the attempt
        // ended, not that it had yet to begin.
        old.Run(() => old.Controller.OnClientStateChanged += oldStates.Add);
        party.StartClient(good);
        party.StartClient(old);
        RunUntil(party, () => good.Manager.ClientManager.Connection.IsAuthenticated && oldStates.Contains(ConnectionState.Stopped), "handshakes decided");
        // Sent only after both handshakes are decided, so the refused phone's empty list reflects
        // the refusal and not a message still on its way.
        host.Run(() => host.Controller.BroadcastFromServerToClients(new NoteNetMessage(3, "lan")));
        RunUntil(party, () => good.Received.Count == 1, "broadcast received");
        Assert.Empty(old.Received);
        Assert.Equal(ClientDisconnectReason.VERSION_MISMATCH, old.Run(() => old.Controller.ConsumeDisconnectReason()));
        // The phone can learn of its refusal before the host has removed the connection, hence a
        // separate wait.
        RunUntil(party, () => host.Controller.Connections.Count == 1, "refused phone removed");
        Assert.True(host.Controller.Connections[0].IsAuthenticated);
    }

    [Theory]
    [InlineData(NetParty.Version, "admitted note 5", 0)]
    [InlineData("0.0.1", "refused VERSION_MISMATCH", 2)]
    public async Task The_handshake_runs_between_two_processes(string probeVersion, string expected, int exitCode)
    {
        using var party = new NetParty();
        var host = party.Host(transport: Lan());
        var port = StartLanHost(party, host);
        // Hooked up before the probe starts. The note goes out only on success, and its number 5
        // is what the admitted probe reports back in its output.
        host.Run(() => host.Controller.OnClientAuthenticateResult += (_, ok) =>
        {
            if (ok) host.Controller.BroadcastFromServerToClients(new ProbeNoteNetMessage(5));
        });

        // Nothing else runs the host's frames during this await, so the callback steps it;
        // otherwise the handshake would get no answer.
        var probe = await NetProbeRun.RunAsync(
            ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--version", probeVersion, "--seconds", "30"],
            party.Harness.Clock, () => host.Device.Step());
        Assert.True(probe.Said(expected), probe.ToString());
        Assert.Equal(exitCode, probe.ExitCode);
    }
}
