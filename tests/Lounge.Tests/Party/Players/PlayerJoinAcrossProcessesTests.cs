/*
 * Runs a probe with its own exit code and output that joins a host over loopback UDP, and checks
 * that the host registers its player under the name given on the command line. The host lives in
 * the test and advances only when stepped, so the probe run receives a callback that keeps
 * stepping it. The probe's output and the name event collected from the host's registry must agree
 * at the end.
 */
using System.Globalization;
using Lounge.Party;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.Tests.Net;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Party.Players;

public sealed class PlayerJoinAcrossProcessesTests
{
    [Fact]
    public async Task A_phone_process_joins_a_host_over_loopback_udp_and_its_player_is_registered_with_its_name()
    {
        using var party = new NetParty();
        // Port 0 lets the operating system choose a free port, so the real number is read back
        // from the transport once the server has started.
        var host = party.Host(transport: new LanTransport { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = 0 });
        Lounge.Composition.LoungeComposition.UseAppAssets(host.Device.Runtime);
        var registry = host.Run(() =>
        {
            PartyControllers.Build(host.Manager);
            return NetworkPlayersController.DoesInstanceExist()!;
        });
        var named = new List<(int Index, string Name, string? Icon)>();
        // Subscribed before the server starts, so the name change cannot slip past the list.
        host.Run(() => registry.OnPlayerDataChanged += (p, t) =>
        {
            if (t == PlayerDataType.Name) named.Add((p.PlayerIndex, p.PlayerName, p.PlayerIconAddress));
        });
        host.Run(() => host.Manager.ServerManager.StartConnection());
        party.Harness.RunUntilOrFail(() => host.IsServer, "server started");
        var port = host.Run(() => host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort);

        var probe = await NetProbeRun.RunAsync(
            ["--player", "Probe Phone", "--port", port.ToString(CultureInfo.InvariantCulture), "--version", NetParty.Version, "--seconds", "30"],
            party.Harness.Clock, () => host.Device.Step());
        Assert.True(probe.ExitCode == 0, probe.ToString());
        // The probe may exit before the host has read its last datagrams.
        party.Harness.RunUntilOrFail(() => named.Count > 0, "player named");
        var (index, name, icon) = Assert.Single(named);
        Assert.Equal((0, "Probe Phone"), (index, name));
        Assert.True(probe.Said($"registered index 0 icon {icon}"), probe.ToString());
        host.Device.AssertNoErrors();
    }
}
