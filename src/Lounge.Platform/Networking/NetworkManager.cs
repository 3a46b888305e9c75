using Lounge.Engine;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>
/// The networking library's entry point on one device: a component holding the transport, server, client, scene
/// and time managers, the message registry and the spawnable prefabs. It polls its transport in the device's
/// network poll, where every event of the library is raised; it survives scene loads.
/// </summary>
public sealed class NetworkManager : Behaviour
{
    private static readonly DeviceLocal<NetworkManager?> s_current = new();

    // Created on first use rather than copied, so that an instantiated blueprint gets managers of its own.
    [CloneIgnore] private TransportManager? _transportManager;
    [CloneIgnore] private ServerManager? _serverManager;
    [CloneIgnore] private ClientManager? _clientManager;
    [CloneIgnore] private NetworkSceneManager? _sceneManager;
    [CloneIgnore] private TimeManager? _timeManager;
    [CloneIgnore] private MessageRegistry? _messages;
    [CloneIgnore] private PrefabRegistry? _prefabs;
    [CloneIgnore] private Stack<NetWriter>? _writers;
    [CloneIgnore] private Action? _poll;
    [CloneIgnore] private bool _initialized;
    private Transport? _transport;

    /// <summary>The current device's network manager, or null.</summary>
    public static NetworkManager? Current => s_current.Value is { } m && IsAlive(m) ? m : null;

    public TransportManager TransportManager => _transportManager ??= CreateTransportManager();
    public ServerManager ServerManager => _serverManager ??= new ServerManager(this);
    public ClientManager ClientManager => _clientManager ??= new ClientManager(this);
    public NetworkSceneManager SceneManager => _sceneManager ??= new NetworkSceneManager(this);
    public TimeManager TimeManager => _timeManager ??= new TimeManager(this);
    public MessageRegistry Messages => _messages ??= new MessageRegistry();
    public PrefabRegistry Prefabs => _prefabs ??= new PrefabRegistry();

    /// <summary>The transport (often a <see cref="MultiTransport"/>); set before starting.</summary>
    public Transport? Transport
    {
        get => _transport;
        set
        {
            TransportManager.Transport = value;
            _transport = value;
        }
    }

    public bool IsServerStarted => ServerManager.Started;
    public bool IsClientStarted => ClientManager.Started;
    public bool IsHostStarted => IsServerStarted && IsClientStarted;
    public bool IsOffline => !IsServerStarted && !IsClientStarted;

    /// <summary>Real seconds of the device clock, read now.</summary>
    internal double Now => Runtime.Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        if (Current is null) s_current.Value = this;
        DontDestroyOnLoad(this);
        _poll = Poll;
        Runtime.AddNetworkPoll(_poll);
    }

    protected override void Start() => InitializeOnce();

    protected override void OnDestroy()
    {
        if (_poll is not null) Runtime.RemoveNetworkPoll(_poll);
        _transport?.Shutdown();
        _serverManager?.Shutdown();
        _clientManager?.Shutdown();
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }

    /// <summary>Sets up the authenticator found on this object once, before the first start.</summary>
    internal void InitializeOnce()
    {
        if (_initialized) return;
        _initialized = true;
        if (ServerManager.Authenticator is null && GetComponent<Authenticator>() is { } authenticator)
            ServerManager.SetAuthenticator(authenticator);
    }

    private void Poll()
    {
        TransportManager.Poll();
        ServerManager.Update();
        ClientManager.Update();
        SceneManager.Update();
    }

    private TransportManager CreateTransportManager()
    {
        var manager = new TransportManager(this);
        if (_transport is not null) manager.Transport = _transport;
        return manager;
    }

    internal NetWriter RentWriter()
    {
        _writers ??= new Stack<NetWriter>();
        var w = _writers.Count > 0 ? _writers.Pop() : new NetWriter();
        w.Reset();
        return w;
    }

    internal void ReturnWriter(NetWriter writer) => _writers!.Push(writer);
}
