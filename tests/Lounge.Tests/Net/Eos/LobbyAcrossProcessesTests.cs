/*
 * Runs a phone as a separate probe against a host in this test, to cover the whole way from a
 * typed lobby code to a message over the relay. The rig's online service is served on a loopback
 * socket, the host logs in and opens a lobby, and the probe is then given the socket's port and
 * the code.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.NetProbe;
using Lounge.Tests.Net;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Net.Eos;

public sealed class LobbyAcrossProcessesTests
{
    [Fact]
    public async Task A_phone_process_joins_by_a_loose_code_through_the_served_online_services_and_is_admitted_over_the_relay()
    {
        using var rig = new EosSystemRig(seed: 2270);
        using var server = new EosSocketServer(rig.Service, new EosSocketServerOptions { BindAddress = System.Net.IPAddress.Loopback, Port = 0 });
        server.Start();
        var device = rig.AddDevice("host");
        var login = rig.AddLogin(device);
        var lan = new LanTransport { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", Port = 0 };
        var relay = new EosRelayTransport();
        var host = NetStack.Create(device, new MultiTransport(lan, relay), NetParty.Version);
        var lobby = device.Run(() =>
        {
            host.Manager.Messages.Register<ProbeNoteNetMessage>();
            // The note goes out only after a client has been authenticated, so a probe that
            // reports note 7 has been admitted.
            host.Controller.OnClientAuthenticateResult += (_, ok) =>
            {
                if (ok) host.Controller.BroadcastFromServerToClients(new ProbeNoteNetMessage(7));
            };
            return new GameObject("ZNetLobbyManagerEOS").AddComponent<ZNetLobbyManagerEOS>();
        });
        device.Run(() => login.Controller.ConnectToEOS_DeviceId());
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the host's login");
        device.Run(() => lobby.CreateLobby(ZNetLobbyManagerEOS.MaxLobbyMembers, null, null));
        // The code is read only after the relay serves, when the lobby has its id.
        rig.Harness.RunUntilOrFail(() => relay.ServerState == LocalConnectionState.Started, "the relay server");
        var code = lobby.LobbyId!;

        // The code is passed in lower case with spaces around it, as a person might type it. The
        // callback steps the host while the probe runs, since nothing else moves it on.
        var probe = await NetProbeRun.RunAsync(
            [
                "--eos-port", server.LocalEndPoint.Port.ToString(CultureInfo.InvariantCulture), "--code", " " + code.ToLowerInvariant() + " ",
                "--data-dir", Path.Combine(rig.Harness.RootFolder, "probe"), "--version", NetParty.Version, "--seconds", "30",
            ],
            rig.Harness.Clock, () => device.Step());
        Assert.True(probe.Said("admitted note 7"), probe.ToString());
        Assert.Equal(0, probe.ExitCode);
        // The probe must have joined with the exact code, cleaned of spaces and case.
        Assert.Contains($"[ZNetLobbyManagerEOS.JoinLobby] Lobby ID: \"{code}\"", probe.Output);
    }
}
