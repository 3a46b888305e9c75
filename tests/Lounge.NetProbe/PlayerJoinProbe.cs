using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.Players;
using Lounge.Platform.Networking;

namespace Lounge.NetProbe;

/// <summary>
/// A phone with the party's controllers in a process of its own: joins a host over the LAN transport on
/// 127.0.0.1:&lt;port&gt; with a nickname and prints "registered index &lt;i&gt; icon &lt;key&gt;" (exit 0) once the
/// host has given its player a slot and an icon; "stopped" (exit 2) if the connection ends first; 3 on a time-out.
/// </summary>
internal static class PlayerJoinProbe
{
    public static int Run(string[] args)
    {
        var port = 0;
        var version = "";
        var name = "";
        var seconds = 30.0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--player": name = args[i + 1]; break;
                case "--port": port = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--version": version = args[i + 1]; break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }
        if (port is <= 0 or > ushort.MaxValue) return 64;

        using var runtime = new DeviceRuntime(new DeviceOptions
        {
            Name = "phone-probe",
            LogSink = new ConsoleLogSink(),
            Facts = new DeviceFacts { Kind = DeviceKind.Handheld, PersistentDataPath = Path.Combine(Path.GetTempPath(), "lounge-probe-" + Environment.ProcessId) },
        });
        string? result = null;
        var exit = 3;
        var controller = runtime.Run(() =>
        {
            var (manager, c) = ProbeNetwork.BuildLanClient(port, version);
            PartyControllers.Build(manager);
            new GameObject("profile").AddComponent<LocalPlayerProfileController>().SetLocalPlayerName(name);
            c.OnClientStateChanged += s =>
            {
                if (s != ConnectionState.Stopped || result is not null) return;
                result = "stopped";
                exit = 2;
            };
            manager.ClientManager.StartConnection();
            return c;
        });

        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (result is null && DateTime.UtcNow < deadline)
        {
            runtime.Step();
            runtime.Run(() =>
            {
                if (NetworkPlayersController.DoesInstanceExist()?.GetLocalPlayer() is { PlayerIconAddress: { Length: > 0 } icon } local)
                {
                    result = $"registered index {local.PlayerIndex} icon {icon}";
                    exit = 0;
                }
            });
            Thread.Sleep(1);
        }
        Console.WriteLine(result ?? "timed out");
        runtime.Run(() => controller.StopClient());
        for (var i = 0; i < 5; i++) runtime.Step();
        return exit;
    }
}
