/*
 * Builds the devices for the lobby tests on top of EosSystemRig. Add optionally logs a device in,
 * then sets up its network manager, transports and lobby manager and starts recording lobby
 * events. HostWithLobby goes on from there until the relay serves. The returned LobbyDevice runs
 * code on its device, which is needed to reach that device's static state.
 */
using Lounge.Engine;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Net.Eos;

/// <summary>
/// Host and phones logged in to one in-process online service, each with a network manager serving the LAN (on
/// loopback, a free port) and the relay, and a lobby manager whose five events are written down in order.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    public LobbyRig(int seed) => Eos = new EosSystemRig(seed);

    public EosSystemRig Eos { get; }
    public DeviceHarness Harness => Eos.Harness;

    /// <summary>
    /// With login set to false the device gets its controller but no user, so User must not be
    /// relied on until a test logs it in.
    /// </summary>
    public LobbyDevice Add(string name, bool phone, FakeRemoteSettings? settings = null, bool login = true)
    {
        var device = Eos.AddDevice(name, phone);
        var recorder = Eos.AddLogin(device);
        if (login)
        {
            device.Run(() => recorder.Controller.ConnectToEOS_DeviceId());
            Harness.RunUntilOrFail(() => recorder.Results == 1, $"{name} logged in");
            // Fails here if the login went wrong, before a lobby test can stumble over a missing
            // user.
            Assert.Equal("result Success", recorder.Events[0]);
        }
        settings ??= new FakeRemoteSettings();
        return device.Run(() =>
        {
            var network = new GameObject("NetworkManager").AddComponent<NetworkManager>();
            var lan = new LanTransport { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = 0 };
            var relay = new EosRelayTransport();
            network.Transport = new MultiTransport(lan, relay);
            var go = new GameObject("ZNetLobbyManagerEOS");
            // The settings must be assigned while the object is inactive, so that the lobby
            // manager finds them when it wakes.
            go.SetActive(false);
            var lobby = go.AddComponent<ZNetLobbyManagerEOS>();
            lobby._remoteSettings = settings;
            go.SetActive(true);
            // The record has to exist before the handlers below, which write to its list. They are
            // attached after activation, so events raised while waking are not recorded.
            var d = new LobbyDevice(device, lobby, network, lan, relay, settings);
            ZNetLobbyManagerEOS.OnJoiningLobby += (joining, id) => d.Events.Add($"joining {joining} {id}");
            ZNetLobbyManagerEOS.OnLobbyCreated += (success, result) => d.Events.Add($"created {success} {result}");
            ZNetLobbyManagerEOS.OnLobbyJoined += (id, success, result) => d.Events.Add($"joined {id} {success} {result}");
            ZNetLobbyManagerEOS.OnLeavingLobby += (leaving, id) => d.Events.Add($"leaving {leaving} {id}");
            ZNetLobbyManagerEOS.OnLobbyExited += (id, success, result) => d.Events.Add($"exited {id} {success} {result}");
            return d;
        });
    }

    /// <summary>A host whose lobby is created and served on the relay too.</summary>
    public (LobbyDevice Host, string Code) HostWithLobby(FakeRemoteSettings? settings = null)
    {
        var host = Add("host", phone: false, settings);
        // Creating the lobby takes several frames. The relay starting to serve is the signal that
        // LobbyId can be read.
        host.Run(() => host.Lobby.CreateLobby(ZNetLobbyManagerEOS.MaxLobbyMembers, null, null));
        Harness.RunUntilOrFail(() => host.Relay.ServerState == LocalConnectionState.Started, "the relay server");
        return (host, host.Lobby.LobbyId!);
    }

    public void Dispose() => Eos.Dispose();
}

/// <summary>
/// Events holds lobby events only; login results stay in the login recorder.
/// </summary>
internal sealed record LobbyDevice(TestDevice Device, ZNetLobbyManagerEOS Lobby, NetworkManager Network, LanTransport Lan, EosRelayTransport Relay, FakeRemoteSettings Settings)
{
    public List<string> Events { get; } = [];

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);

    public ProductUserId User => Device.Run(() => ZelkEOS.LocalProductUserId)!;

    /// <summary>
    /// Fetched through the device, so a failure set on it concerns this device's operations.
    /// </summary>
    public EosSimulation Simulation => Device.Run(() => EosSettings.Simulation);
}
