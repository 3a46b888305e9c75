/*
 * Plays three roles from one program, chosen by the arguments. The parent starts the host and
 * waits for its ROOM line, which carries the room code and port, then starts the phone with both.
 * The phone prints one JOIN line for each timed join, which the parent echoes and collects until
 * the phone's output ends. A line on the host's standard input then tells it to stop. Standard
 * output is thus the channel between the processes, and log messages must stay off it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.Platform.Eos;
using Lounge.Screens.Phone;
using Lounge.UI.Screens;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

// Join time on loopback across two processes: a host process serves the online services and a room; a phone
// process presses Join on its join screen and times until its player is registered (the host has registered it and
// the phone has its own player), then leaves, N times. Prints each time and the median.
//   dotnet run -c Release --project bench/Lounge.JoinProbe [-- --joins 10]
return args switch
{
    ["--host"] => Host(),
    ["--phone", var port, var code, var joins] => Phone(int.Parse(port, CultureInfo.InvariantCulture), code, int.Parse(joins, CultureInfo.InvariantCulture)),
    ["--joins", var n] => Parent(int.Parse(n, CultureInfo.InvariantCulture)),
    _ => Parent(10),
};

// The process id in the data path keeps the saved data of one run apart from that of another.
static DeviceRuntime Device(string name, DeviceKind kind) => new(new DeviceOptions
{
    Name = name,
    LogSink = new QuietSink(),
    Clock = new RealClock(),
    Facts = new DeviceFacts { Kind = kind, Model = name, PersistentDataPath = Path.Combine(Path.GetTempPath(), $"lounge-join-{name}-{Environment.ProcessId}") },
});

static int Host()
{
    using var runtime = Device("host", DeviceKind.Desktop);
    EosSocketServer? server = null;
    string? code = null;
    runtime.Run(() =>
    {
        EosSettings.ConfigFolder = AssetLoader.DataFolder;
        var service = new EosService();
        EosSettings.Backend = new InProcessEosBackend(service);
        // Port 0 lets the system pick a free port; the real one is read from LocalEndPoint for the
        // ROOM line.
        server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0 });
        server.Start();
        var network = Lounge.Screens.NetworkScene.EnsureBuilt().GameObject;
        var lobby = network.GetComponent<ZNetLobbyManagerEOS>()!;
        // The handlers are attached before the connect call below, so that a result can't arrive
        // unheard. Login leads to the lobby, and the lobby's id becomes the code to announce.
        EOSBackendController.OnLoginResult += _ => lobby.CreateLobby(ZNetLobbyManagerEOS.MaxLobbyMembers, null, null);
        ZNetLobbyManagerEOS.OnLobbyCreated += (ok, _) => { if (ok) code = lobby.LobbyId; };
        network.GetComponent<EOSBackendController>()!.ConnectToEOS_DeviceId();
    });
    var announced = false;
    // ReadLine blocks, so it waits on another thread while this one keeps stepping the runtime. It
    // also completes when the input is closed, which ends the host if the parent goes away.
    var input = Task.Run(Console.In.ReadLine);
    while (!input.IsCompleted)
    {
        runtime.Step();
        if (!announced && code is not null)
        {
            // Parent splits this line at spaces and takes part 1 as the code and part 2 as the
            // port, so the order matters and the code must hold no space.
            Console.WriteLine($"ROOM {code} {server!.LocalEndPoint.Port}");
            Console.Out.Flush();
            announced = true;
        }
        Thread.Sleep(1);
    }
    server?.Dispose();
    return 0;
}

static int Phone(int port, string code, int joins)
{
    using var runtime = Device("phone", DeviceKind.Handheld);
    var screens = runtime.Run(() =>
    {
        EosSettings.ConfigFolder = AssetLoader.DataFolder;
        EosSettings.Backend = new SocketEosBackend("127.0.0.1", port);
        Lounge.Screens.NetworkScene.EnsureBuilt();
        new GameObject("profile").AddComponent<LocalPlayerProfileController>();
        new GameObject("customization").AddComponent<Lounge.Party.Content.CustomizationController>()._config =
            AssetLoader.Load<Lounge.Party.Configuration.CustomizationConfigurationSO>(Lounge.Party.Configuration.CustomizationConfigurationSO.AssetKey);
        return PhoneScreens.Build(ScreenControllerScene.Build().MainCanvas!.Transform);
    });
    // Steps the phone until the condition holds, or gives false once the limit has passed. The
    // condition is tested before each step, so one that already holds costs no frame. The 1 ms
    // sleep between steps is part of the measured join time.
    bool Until(Func<bool> condition, double seconds)
    {
        var limit = Stopwatch.StartNew();
        while (!runtime.Run(condition))
        {
            if (limit.Elapsed.TotalSeconds > seconds) return false;
            runtime.Step();
            Thread.Sleep(1);
        }
        return true;
    }
    for (var frame = 0; frame < 10; frame++) runtime.Step();
    for (var i = 0; i < joins; i++)
    {
        runtime.Run(() =>
        {
            screens.Home.NicknameInputField!.Text = "Probe";
            screens.Home.GameCodeInputField!.Text = code;
        });
        // The clock starts after the fields are filled, so that only the join itself is timed.
        var clock = Stopwatch.StartNew();
        runtime.Run(screens.Home.JoinLobby);
        // A missing controller or player gives null, which fails the pattern just as an empty name
        // does, so the wait goes on.
        if (!Until(() => NetworkPlayersController.DoesInstanceExist()?.GetLocalPlayer() is { PlayerName.Length: > 0 }, 10))
        {
            Console.WriteLine("TIMEOUT");
            return 3;
        }
        Console.WriteLine("JOIN " + clock.Elapsed.TotalMilliseconds.ToString("F1", CultureInfo.InvariantCulture));
        runtime.Run(() => ZNetNetworkController.DoesInstanceExist()!.StopClient());
        // The next join must start from the home screen with the client stopped; otherwise the
        // phone ends with code 4.
        if (!Until(() => screens.Home.ScreenIsVisible && !ZNetNetworkController.IsClient, 10)) return 4;
        for (var frame = 0; frame < 5; frame++) runtime.Step();
    }
    return 0;
}

static int Parent(int joins)
{
    // QuietSink serves only to find this program's own dll, which Start runs again through dotnet.
    var self = typeof(QuietSink).Assembly.Location;
    using var host = Start(self, "--host");
    // Blocks until the room is open, so the phone never starts too early; null means that the host
    // closed its output first.
    var room = host.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the host ended");
    var parts = room.Split(' ');
    using var phone = Start(self, $"--phone {parts[2]} {parts[1]} {joins}");
    var times = new List<double>();
    while (phone.StandardOutput.ReadLine() is { } line)
    {
        Console.WriteLine(line);
        // Other lines, such as TIMEOUT, are echoed but not counted. "JOIN 84.3" adds 84.3, read in
        // the same invariant culture the phone writes in.
        if (line.StartsWith("JOIN ", StringComparison.Ordinal)) times.Add(double.Parse(line[5..], CultureInfo.InvariantCulture));
    }
    phone.WaitForExit();
    host.StandardInput.WriteLine();
    host.WaitForExit(5000);
    if (times.Count == 0) return 1;
    times.Sort();
    // Needs the sorted list: ten joins average entries 4 and 5, while five joins take entry 2.
    var median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
    Console.WriteLine($"joins {times.Count}, median {median:F1} ms, min {times[0]:F1} ms, max {times[^1]:F1} ms (the first includes the phone's first login and first use of the code)");
    return 0;
}

// Redirection requires UseShellExecute to be off. Standard error is not redirected, so the
// children's errors reach the console directly.
static Process Start(string dll, string arguments) => Process.Start(new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
{
    RedirectStandardOutput = true,
    RedirectStandardInput = true,
    UseShellExecute = false,
})!;

internal sealed class QuietSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        // Errors go to standard error because a log line on standard output could be taken for the
        // host's ROOM line.
        if (entry.Level >= LogLevel.Error) Console.Error.WriteLine(entry.Message);
    }
}
