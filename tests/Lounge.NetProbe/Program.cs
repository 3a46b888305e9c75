/*
 * Picks one of three probes by the options given and returns its exit code. Without --eos-port or
 * --player it runs the LAN probe written here: it builds the client through ProbeNetwork, attaches
 * its callbacks, starts the connection and steps the runtime until a callback sets result or the
 * time limit passes.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.NetProbe;
using Lounge.Platform.Networking;

// A phone in a process of its own: connects over the LAN transport to 127.0.0.1:<port>, passes or fails the version
// handshake, and prints one line: "admitted note <n>" (exit 0) or "refused <reason>" (exit 2); 3 on a time-out.
if (args.Contains("--eos-port")) return EosJoinProbe.Run(args);
// The --eos-port test comes first, so it wins when both options are present.
if (args.Contains("--player")) return PlayerJoinProbe.Run(args);

var port = 0;
var version = "";
var seconds = 30.0;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--port": port = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--version": version = args[i + 1]; break;
        case "--seconds": seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
    }
}
// Port starts at 0, so leaving out --port is caught here as well as a value above 65535.
if (port is <= 0 or > ushort.MaxValue)
{
    Console.Error.WriteLine("usage: Lounge.NetProbe --port <port> --version <online version> [--seconds <limit>]");
    return 64;
}

using var runtime = new DeviceRuntime(new DeviceOptions { Name = "probe", LogSink = new ConsoleLogSink() });
string? result = null;
var exit = 3;
var controller = runtime.Run(() =>
{
    var (manager, c) = ProbeNetwork.BuildLanClient(port, version);
    c.AddListener_ServerToClientBroadcast<ProbeNoteNetMessage>((m, _) =>
    {
        result = "admitted note " + m.Number;
        exit = 0;
    });
    c.OnClientStateChanged += s =>
    {
        // Keeps a stop that follows the host's note from overwriting the admitted result.
        if (s != ConnectionState.Stopped || result is not null) return;
        result = "refused " + c.ConsumeDisconnectReason();
        exit = 2;
    };
    // The connection starts after both callbacks are attached, so neither a quick note nor a quick
    // refusal can be missed.
    manager.ClientManager.StartConnection();
    return c;
});

var deadline = DateTime.UtcNow.AddSeconds(seconds);
while (result is null && DateTime.UtcNow < deadline)
{
    runtime.Step();
    Thread.Sleep(1);
}
Console.WriteLine(result ?? "timed out");
runtime.Run(() => controller.StopClient());
for (var i = 0; i < 5; i++) runtime.Step();
return exit;
