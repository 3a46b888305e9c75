using System.Diagnostics;
using System.Globalization;
using Lounge.Party;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.Tests.Net;

namespace Lounge.Tests.Party.Players;

public sealed class PlayerJoinAcrossProcessesTests
{
    [Fact]
    public async Task A_phone_process_joins_a_host_over_loopback_udp_and_its_player_is_registered_with_its_name()
    {
        using var party = new NetParty();
        var host = party.Host(transport: new LanTransport { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = 0 });
        var registry = host.Run(() =>
        {
            PartyControllers.Build(host.Manager);
            return NetworkPlayersController.DoesInstanceExist()!;
        });
        var named = new List<(int Index, string Name, string? Icon)>();
        host.Run(() => registry.OnPlayerDataChanged += (p, t) =>
        {
            if (t == PlayerDataType.Name) named.Add((p.PlayerIndex, p.PlayerName, p.PlayerIconAddress));
        });
        host.Run(() => host.Manager.ServerManager.StartConnection());
        party.Harness.RunUntilOrFail(() => host.IsServer, "server started");
        var port = host.Run(() => host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort);

        var dll = Path.Combine(AppContext.BaseDirectory, "Lounge.NetProbe.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var arg in new[] { dll, "--player", "Probe Phone", "--port", port.ToString(CultureInfo.InvariantCulture), "--version", NetParty.Version, "--seconds", "30" })
            start.ArgumentList.Add(arg);
        using var probe = Process.Start(start)!;
        var output = probe.StandardOutput.ReadToEndAsync();
        var error = probe.StandardError.ReadToEndAsync();

        // The host runs on the real clock here, so its time-outs match the probe's.
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (!probe.HasExited)
        {
            if (watch.Elapsed.TotalSeconds > 60)
            {
                probe.Kill(entireProcessTree: true);
                throw new TimeoutException("The probe did not finish in 60 s.\n" + await error);
            }
            var now = watch.Elapsed.TotalSeconds;
            party.Harness.Clock.Advance(now - last);
            last = now;
            host.Device.Step();
            Thread.Sleep(1);
        }
        await probe.WaitForExitAsync();
        var said = await output;
        Assert.True(probe.ExitCode == 0, $"Probe said:\n{said}\n{await error}");
        var (index, name, icon) = Assert.Single(named);
        Assert.Equal((0, "Probe Phone"), (index, name));
        Assert.Contains($"registered index 0 icon {icon}", said.Split('\n', StringSplitOptions.TrimEntries));
        host.Device.AssertNoErrors();
    }
}
