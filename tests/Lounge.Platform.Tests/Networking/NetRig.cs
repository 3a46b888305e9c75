/*
 * Lets a test play a host and its phones in one process. Add builds a device and its manager, then
 * StartServer and Connect step the harness until that peer is up, the server first; HostAndPhone
 * chains these steps. NetDevice pairs a device with its manager, and its Run carries out an action
 * as that device, which is how connections are started and messages sent here. Disposing the rig
 * disposes the harness.
 */
using Lounge.Engine;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Tests.Networking;

/// <summary>Devices with a network manager each, on one harness and one in-process hub.</summary>
public sealed class NetRig : IDisposable
{
    public DeviceHarness Harness { get; } = new(seed: 7);
    public InProcessHub Hub { get; } = new();

    /// <summary>
    /// The callback runs last, after the transport, TestMessage and the optional authenticator are
    /// in place, so it can build on them or replace them, and it has finished when Add returns.
    /// </summary>
    public NetDevice Add(string name, Transport? transport = null, bool authenticator = false, Action<NetworkManager>? configure = null)
    {
        var device = Harness.AddDevice(name);
        var manager = device.Run(() =>
        {
            var go = new GameObject("NetworkManager");
            var m = go.AddComponent<NetworkManager>();
            m.Transport = transport ?? new InProcessTransport(Hub);
            m.Messages.Register<TestMessage>();
            if (authenticator) m.ServerManager.SetAuthenticator(go.AddComponent<CodeAuthenticator>());
            configure?.Invoke(m);
            return m;
        });
        return new NetDevice(device, manager);
    }

    public NetDevice Host(bool authenticator = false) => Add("host", authenticator: authenticator);

    /// <summary>
    /// Passing a code needs authenticator: true, because the authenticator is dereferenced to set
    /// it. Set the code before Connect: it is read when the client connection starts.
    /// </summary>
    public NetDevice Phone(string name, bool authenticator = false, string? code = null)
    {
        var phone = Add(name, authenticator: authenticator);
        if (code is not null) phone.Run(() => ((CodeAuthenticator)phone.Manager.ServerManager.Authenticator!).Code = code);
        return phone;
    }

    public void StartServer(NetDevice host)
    {
        host.Run(() => host.Manager.ServerManager.StartConnection());
        Harness.RunUntilOrFail(() => host.Manager.IsServerStarted, "server started");
    }

    public void Connect(NetDevice phone)
    {
        phone.Run(() => phone.Manager.ClientManager.StartConnection());
        // Waits for an assigned id as well as the started state, since tests look the client up on
        // the host by that id.
        Harness.RunUntilOrFail(() => phone.Manager.IsClientStarted && phone.Manager.ClientManager.Connection.ClientId >= 0, $"{phone.Device.Name} connected");
    }

    /// <summary>A started host and one connected phone.</summary>
    public (NetDevice host, NetDevice phone) HostAndPhone()
    {
        var host = Host();
        var phone = Phone("phone");
        StartServer(host);
        Connect(phone);
        return (host, phone);
    }

    /// <summary>
    /// Sends 300 messages of 1000 characters to the client, then disconnects it after flush; the returned counter
    /// reads how many the client had received when it stopped (-1 until then).
    /// </summary>
    public static Func<int> FloodThenDisconnect(NetDevice host, NetDevice phone)
    {
        var got = 0;
        var atStop = -1;
        phone.Run(() =>
        {
            phone.Client.RegisterBroadcast<TestMessage>((_, _) => got++);
            // Copies the counter at the moment of stopping, so the result is fixed by what had
            // arrived before the stop.
            phone.Client.OnClientConnectionState += s => { if (s.ConnectionState == LocalConnectionState.Stopped) atStop = got; };
        });
        host.Run(() =>
        {
            // Single throws unless exactly one client is connected.
            var c = host.Server.Clients.Values.Single();
            for (var i = 0; i < 300; i++) host.Server.Broadcast(c, new TestMessage(i, 0, new string('x', 1000)));
            c.Disconnect();
            // Nothing more goes to a client being closed.
            host.Server.Broadcast(c, new TestMessage(-1, 0, "late"));
        });
        // Returns a reader instead of a number, because the caller still has to step the harness
        // before the client stops.
        return () => atStop;
    }

    public void Dispose() => Harness.Dispose();
}

public sealed record NetDevice(TestDevice Device, NetworkManager Manager)
{
    public ServerManager Server => Manager.ServerManager;
    public ClientManager Client => Manager.ClientManager;

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);
}
