/*
 * Runs one scripted join attempt from the command line to a process exit code. Run parses the
 * options, builds the network objects on a device runtime and starts the login; from there
 * callbacks carry the flow on, as a successful login asks for the lobby and the host's note ends
 * the attempt. The callbacks share the captured result and exit variables with the loop, which
 * steps the runtime until result is set or the time limit passes. They must therefore be attached
 * before the login starts.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.Platform.Networking;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;

namespace Lounge.NetProbe;

/// <summary>
/// A phone in a process of its own that joins a room as the app's phone does: it logs in to the host's online
/// services at 127.0.0.1:&lt;eos-port&gt;, joins the lobby of the code, connects to the lobby's owner over the relay and
/// passes the version handshake. Prints "admitted note &lt;n&gt;" (exit 0), "refused &lt;reason&gt;" (2), "join failed
/// &lt;result&gt;" or "login failed &lt;result&gt;" (4), or "timed out" (3).
/// </summary>
public static class EosJoinProbe
{
    public static int Run(string[] args)
    {
        int? eosPort = null;
        string? code = null;
        var version = "";
        var seconds = 30.0;
        string? dataDir = null;
        // Options come in name and value pairs. An unknown name is skipped together with its
        // value, and a last name without a value is ignored: with three arguments the loop reads
        // the pair at 0 and stops at 2, because 3 < 3 is false.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--eos-port": eosPort = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--code": code = args[i + 1]; break;
                case "--version": version = args[i + 1]; break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--data-dir": dataDir = args[i + 1]; break;
            }
        }
        // A null port fails the range pattern too, so a missing --eos-port and one outside 1 to
        // 65535 both end in the usage text and 64.
        if (eosPort is not (> 0 and <= ushort.MaxValue) || code is null || dataDir is null)
        {
            Console.Error.WriteLine("usage: Lounge.NetProbe --eos-port <port> --code <room code> --data-dir <folder> --version <online version> [--seconds <limit>]");
            return 64;
        }

        Directory.CreateDirectory(dataDir);
        using var runtime = new DeviceRuntime(new DeviceOptions
        {
            Name = "probe",
            LogSink = new ConsoleLogSink(),
            Facts = new DeviceFacts { Kind = DeviceKind.Handheld, Model = "Probe", PersistentDataPath = dataDir },
        });
        string? result = null;
        // This exit code stands unless one of the callbacks below replaces it.
        var exit = 3;
        runtime.Run(() =>
        {
            EosSettings.Backend = new SocketEosBackend("127.0.0.1", eosPort.Value);
            EosSettings.ConfigFolder = AssetLoader.DataFolder;
            var root = new GameObject("Network");
            // The root stays inactive while components are added, so the transport, the build
            // settings and the provider are assigned before SetActive(true) brings them all up
            // together.
            root.SetActive(false);
            var manager = root.AddComponent<NetworkManager>();
            manager.Transport = new MultiTransport(new LanTransport { ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1" }, new EosRelayTransport());
            var settings = DataAsset.Create<ZelkBuildSettings>();
            settings.OnlineVersion = version;
            root.AddComponent<OnlineVersionAuthenticator>()._buildSettings = settings;
            var provider = root.AddComponent<MultiplayerNetworkProvider>();
            var controller = root.AddComponent<ZNetNetworkController>();
            controller._networkProvider = provider;
            var login = root.AddComponent<EOSBackendController>();
            var lobby = root.AddComponent<ZNetLobbyManagerEOS>();
            root.SetActive(true);

            controller.AddListener_ServerToClientBroadcast<ProbeNoteNetMessage>((m, _) =>
            {
                result = "admitted note " + m.Number;
                exit = 0;
            });
            controller.OnClientStateChanged += s =>
            {
                // A stop that comes after a result is ignored, so the first outcome is the one
                // printed.
                if (s != ConnectionState.Stopped || result is not null) return;
                result = "refused " + controller.ConsumeDisconnectReason();
                exit = 2;
            };
            ZNetLobbyManagerEOS.OnLobbyJoined += (_, success, r) =>
            {
                // Joining the lobby is just a step on the way: success leaves result null and the
                // loop running, since admission is shown by the host's note.
                if (success || result is not null) return;
                result = "join failed " + r;
                exit = 4;
            };
            EOSBackendController.OnLoginResult += r =>
            {
                // The lobby is requested from inside the login callback because the join has to
                // follow a successful login.
                if (r.Value == ZNetResultType.Success) lobby.JoinLobby(code);
                else if (result is null)
                {
                    result = "login failed " + r;
                    exit = 4;
                }
            };
            login.ConnectToEOS_DeviceId();
        });

        // The limit is measured on the wall clock and not in device time, so it also ends a run in
        // which the device's frames are slow.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (result is null && DateTime.UtcNow < deadline)
        {
            runtime.Step();
            // The short sleep keeps the loop from taking a whole processor core while it waits for
            // the network.
            Thread.Sleep(1);
        }
        Console.WriteLine(result ?? "timed out");
        runtime.Run(() => Log.Info("[EosJoinProbe] Done: {0}", result ?? "timed out"));
        for (var i = 0; i < 5; i++) runtime.Step();
        return exit;
    }
}
