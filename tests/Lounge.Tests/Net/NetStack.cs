using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Net;

/// <summary>A test broadcast host to phones and back: an int and a text.</summary>
public readonly record struct NoteNetMessage(int Number, string? Text) : INetMessage<NoteNetMessage>
{
    public static void Write(NetWriter writer, in NoteNetMessage message)
    {
        writer.WriteInt32(message.Number);
        writer.WriteString(message.Text);
    }

    public static NoteNetMessage Read(ref NetReader reader) => new(reader.ReadInt32(), reader.ReadString());
}

/// <summary>One device's network stack as the scene holds it: manager, authenticator, provider and controller.</summary>
public sealed record NetStack(TestDevice Device, NetworkManager Manager, OnlineVersionAuthenticator Authenticator, MultiplayerNetworkProvider Provider, ZNetNetworkController Controller)
{
    public List<string> Received { get; } = [];

    /// <summary>Builds the stack inactive, sets its fields, then activates it, as a scene file would.</summary>
    public static NetStack Create(TestDevice device, Transport transport, string onlineVersion, bool withAuthenticator = true) => device.Run(() =>
    {
        var root = new GameObject("Network");
        root.SetActive(false);
        var manager = root.AddComponent<NetworkManager>();
        manager.Transport = transport;
        OnlineVersionAuthenticator? authenticator = null;
        if (withAuthenticator)
        {
            authenticator = root.AddComponent<OnlineVersionAuthenticator>();
            var settings = DataAsset.Create<ZelkBuildSettings>();
            settings.OnlineVersion = onlineVersion;
            authenticator._buildSettings = settings;
        }
        var provider = root.AddComponent<MultiplayerNetworkProvider>();
        var controller = root.AddComponent<ZNetNetworkController>();
        controller._networkProvider = provider;
        root.SetActive(true);
        return new NetStack(device, manager, authenticator!, provider, controller);
    });

    public void Run(Action action) => Device.Run(action);

    /// <summary>Adds a handler of the host's answers beside the authenticator's (call inside the device's scope).</summary>
    public void OnResponse(ClientBroadcastHandler<ResponseBroadcast> handler)
    {
        Manager.Messages.Register<ResponseBroadcast>();
        Manager.ClientManager.RegisterBroadcast(handler);
    }

    public T Run<T>(Func<T> func) => Device.Run(func);

    /// <summary>Records every NoteNetMessage this phone receives, as "note N".</summary>
    public void ListenForNotes() => Run(() => Controller.AddListener_ServerToClientBroadcast<NoteNetMessage>((m, _) => Received.Add("note " + m.Number)));

    public bool IsClient => Run(() => ZNetNetworkController.IsClient);
    public bool IsServer => Run(() => ZNetNetworkController.IsServer);
}

/// <summary>A host and phones with full network stacks on one harness and one in-process hub.</summary>
public sealed class NetParty : IDisposable
{
    public const string Version = "1.4.2";

    public DeviceHarness Harness { get; } = new(seed: 21);
    public InProcessHub Hub { get; } = new();

    public NetStack Host(string version = Version, Transport? transport = null) =>
        NetStack.Create(Harness.AddHost(), transport ?? new InProcessTransport(Hub), version);

    public NetStack Phone(string version = Version, Transport? transport = null, bool withAuthenticator = true) =>
        NetStack.Create(Harness.AddPhone(), transport ?? new InProcessTransport(Hub), version, withAuthenticator);

    public void StartServer(NetStack host)
    {
        host.Run(() => host.Manager.ServerManager.StartConnection());
        Harness.RunUntilOrFail(() => host.IsServer, "server started");
    }

    public void StartClient(NetStack phone) => phone.Run(() => phone.Manager.ClientManager.StartConnection());

    public void Dispose() => Harness.Dispose();
}
