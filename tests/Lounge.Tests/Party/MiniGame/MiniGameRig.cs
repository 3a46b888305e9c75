using System.Text.Json.Nodes;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Platform.Networking;
using Lounge.Screens.Phone;
using Lounge.TestSupport;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Party.MiniGame.Phone;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Party.MiniGame;

/// <summary>One device of a party rig: the framework, its network stack and its party controllers.</summary>
internal record PartyDevice(NetStack Net)
{
    public TestDevice Device => Net.Device;

    public void Run(Action action) => Net.Run(action);

    public T Run<T>(Func<T> func) => Net.Run(func);

    public int ClientId => Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.Instance!);

    public MessageController Queue => Run(() => MessageController.Instance!);

    public string? StateName => Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName());

    /// <summary>This phone's player as the host knows it.</summary>
    public PlayerData OnHost(PartyDevice host)
    {
        var id = ClientId;
        return host.Run(() => host.Registry.GetPlayer(id)!);
    }

    /// <summary>The running mini-game, if it is a <typeparamref name="T"/>.</summary>
    protected T? CurrentGame<T>() where T : BaseMiniGameController => Run(() => BaseMiniGameController.DoesInstanceExist() as T);

    /// <summary>The phone's open game screen, if it is a <typeparamref name="T"/>.</summary>
    protected T? OpenGameScreen<T>() where T : BaseClientGameScreen => Run(() => ClientGameScreenController.DoesInstanceExist()?.CurrentScreenInstance as T);
}

/// <summary>A device of the test game's rig.</summary>
internal sealed record GameDevice(NetStack Net) : PartyDevice(Net)
{
    public TapGameMGC? Game => CurrentGame<TapGameMGC>();

    public TapPhoneScreen Screen => Run(() => EngineObject.FindFirstObjectByType<TapPhoneScreen>()!);
}

/// <summary>
/// A host and phones, each a whole device (framework start-up, network stack, party controllers) over the
/// in-process transport, with the shipped catalogue (and any added scenes) as content. The host is in the main
/// menu with its lobby made when the constructor returns.
/// </summary>
internal abstract class PartyRig<TDevice> : IDisposable where TDevice : PartyDevice
{
    private readonly NetParty _net = new();
    private readonly string _catalogFolder;
    private readonly Func<NetStack, TDevice> _wrap;
    private readonly Action<TestDevice, bool>? _register;
    private readonly bool _overLoopback;
    private readonly ushort _hostPort;

    // The host binds a free port; phones then go to the host's.
    private Transport NewTransport() => _overLoopback
        ? new LanTransport { BindAddress = "127.0.0.1", ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = _hostPort }
        : new InProcessTransport(_net.Hub);

    /// <param name="wrap">Makes the rig's device of a network stack.</param>
    /// <param name="register">Registers a device's scenes before its start-up; told whether the device is the host. Null: <see cref="RegisterScenes"/> does.</param>
    /// <param name="scenes">Scenes added to the shipped catalogue.</param>
    protected PartyRig(Func<NetStack, TDevice> wrap, Action<TestDevice, bool>? register, params (string Key, string Scene)[] scenes)
        : this(wrap, register, overLoopback: false, scenes)
    {
    }

    /// <param name="overLoopback">The devices talk over the LAN transport on 127.0.0.1 sockets instead of in process.</param>
    protected PartyRig(Func<NetStack, TDevice> wrap, Action<TestDevice, bool>? register, bool overLoopback, params (string Key, string Scene)[] scenes)
    {
        _wrap = wrap;
        _register = register;
        _overLoopback = overLoopback;
        if (overLoopback) Harness.RealTimePerFrame = TimeSpan.FromMilliseconds(1);
        _catalogFolder = Path.Combine(Harness.RootFolder, "catalog");
        MiniGameRig.WriteCatalog(_catalogFolder, scenes);
        var host = _net.Harness.AddHost();
        Start(host, isHost: true);
        Host = wrap(NetStack.Create(host, NewTransport(), NetParty.Version));
        Host.Run(() => PartyControllers.Build(Host.Net.Manager));
        _net.StartServer(Host.Net);
        if (overLoopback) _hostPort = (ushort)Host.Net.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
        WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Host.Run(() => BotPlayersController.Instance!.OnLobbyCreated(true, default));
    }

    public DeviceHarness Harness => _net.Harness;

    public TDevice Host { get; }

    public List<TDevice> Phones { get; } = [];

    private void Start(TestDevice device, bool isHost)
    {
        LoungeComposition.ConfigureContent(device.Runtime, new ContentSettings
        {
            CatalogPath = Path.Combine(_catalogFolder, "catalog.json"),
            CacheFolder = Path.Combine(Harness.RootFolder, device.Name + "-cache"),
        });
        RegisterScenes(device, isHost);
        LoungeComposition.Start(device.Runtime);
    }

    /// <summary>Registers the scenes and phone screens of one game's module on a device (before its start-up, which registers every game's configuration types).</summary>
    protected static Action<TestDevice, bool> GameScenes(Action<GameRegistry> module) => (device, _) => device.Run(() =>
    {
        var games = new GameRegistry();
        module(games);
        games.RegisterScenes(device.Runtime.Scenes);
    });

    /// <summary>Registers a device's scenes before its start-up (called from the constructor for the host).</summary>
    protected virtual void RegisterScenes(TestDevice device, bool isHost) => _register?.Invoke(device, isHost);

    /// <summary>A phone screen object kept across scenes: the component (set up by <paramref name="setUp"/>) and the host-events listener.</summary>
    protected static T AddPhoneScreen<T>(string name, Action<T>? setUp = null) where T : Component, new()
    {
        var screen = new GameObject(name);
        EngineObject.DontDestroyOnLoad(screen);
        var component = screen.AddComponent<T>();
        setUp?.Invoke(component);
        screen.AddComponent<ClientHostEventsListener>();
        return component;
    }

    /// <summary>A real phone's mini-game screen controller, listing the shipped game screens.</summary>
    protected static void AddGameScreens() =>
        AddPhoneScreen<ClientGameScreenController>("GameScreens", c => c.ClientGameScreensConfig = ClientGameScreensConfigSO.Load());

    /// <summary>A phone that joined under the nickname; the set-up adds its screens after its party controllers.</summary>
    protected TDevice Join(string nickname, Action setUp)
    {
        var device = Harness.AddPhone();
        Start(device, isHost: false);
        var phone = _wrap(NetStack.Create(device, NewTransport(), NetParty.Version));
        phone.Run(() =>
        {
            PartyControllers.Build(phone.Net.Manager);
            LocalPlayerProfileController.Instance!.SavePlayerNamePrefValue(nickname, null);
            setUp();
        });
        Phones.Add(phone);
        _net.StartClient(phone.Net);
        var id = -1;
        Harness.RunUntilOrFail(() => phone.Run(() => NetworkPlayersController.Instance!.GetLocalPlayer()) is not null && (id = phone.ClientId) >= 0
            && Host.Run(() => Host.Registry.GetPlayer(id)) is { } p && p.PlayerName == nickname, "phone joined as " + nickname);
        return phone;
    }

    /// <summary>Runs until the host's machine is in that state with its transition over.</summary>
    public void WaitForState(string name) => Harness.RunUntilOrFail(() => Host.StateName == name
        && Host.Run(() => GameController.Instance!.GameStateMachine!.InTransition) == false, "host state " + name);

    public void Frames(int n = 3) => Harness.RunFrames(n);

    public void AddBot() => Host.Run(() => BotPlayersController.Instance!.AddBotPlayer());

    /// <summary>Makes the asset the host's only mini-game and loads its data.</summary>
    protected void UseOnly(MiniGameConfigurationSO asset) => Host.Run(() =>
    {
        var data = GameDataController.Instance!;
        data.GameConfig!.MiniGameConfigs = [asset];
        data.LoadGameData(asset.Id, null);
    });

    /// <summary>Loads the asset as the current activity and waits for its game's setup.</summary>
    protected TGame LoadActivity<TGame>(BaseActivityConfigurationSO asset) where TGame : BaseMiniGameController
    {
        Assert.True(Host.Run(() => ActivityController.Instance!.TryLoadActivity(asset)));
        Harness.RunUntilOrFail(() => Host.Run(() => BaseMiniGameController.DoesInstanceExist()) is TGame { State: MiniGameState.GameSetup }, "game setup");
        return Host.Run(() => (TGame)BaseMiniGameController.DoesInstanceExist()!);
    }

    public virtual void Dispose() => _net.Dispose();
}

/// <summary>A party rig whose host's content catalogue also serves the test game's scene.</summary>
internal sealed class MiniGameRig : PartyRig<GameDevice>
{
    private MiniGameRig(int spawnPoints, bool withOverlays, bool overLoopback)
        : base(net => new GameDevice(net),
            (device, isHost) =>
            {
                if (isHost) TapGameScene.Register(device.Runtime, spawnPoints, withOverlays ? new Lounge.Screens.Host.InGame.InGameOverlayOptions() : null);
            },
            overLoopback,
            (TapGameScene.SceneKey, TapGameScene.SceneName))
    {
    }

    public TapGameConfigurationSO Asset { get; private set; } = null!;

    /// <summary>A rig; with overlays the test game's scene places the shared in-game overlays and its host screen; over loopback the devices talk through 127.0.0.1 sockets.</summary>
    public static MiniGameRig Create(int spawnPoints = 8, bool withOverlays = false, bool overLoopback = false) => new(spawnPoints, withOverlays, overLoopback);

    /// <summary>Writes the shipped catalogue, with its asset paths made absolute and the given scenes added, into the folder.</summary>
    internal static void WriteCatalog(string folder, params (string Key, string Scene)[] scenes)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data", "content");
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "catalog.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        catalog["assetRoot"] = Path.GetFullPath(Path.Combine(shipped, ".."));
        catalog["remoteLoadPath"] = Path.Combine(shipped, "remote");
        foreach (var (key, scene) in scenes) catalog["entries"]!.AsArray().Add(new JsonObject { ["key"] = key, ["bundle"] = "core", ["scene"] = scene });
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), catalog.ToJsonString());
    }

    /// <summary>A phone that joined, with the test game's phone screen tapping the given points.</summary>
    public GameDevice JoinPhone(string nickname, int? tapPoints = 1) =>
        Join(nickname, () => AddPhoneScreen<TapPhoneScreen>("TapPhone", s => s.TapPoints = tapPoints));

    /// <summary>Loads the test game as the current activity and waits for its setup.</summary>
    public TapGameMGC StartActivity(int rounds = 3, int minimumPlayers = 2, int maximumPlayers = 8)
    {
        Asset = Host.Run(() => TapGameScene.Asset(rounds, minimumPlayers, maximumPlayers));
        UseOnly(Asset);
        return LoadActivity<TapGameMGC>(Asset);
    }

    /// <summary>Starts the loaded game and runs until its round is under way.</summary>
    public void StartRound(TapGameMGC game)
    {
        Host.Run(() => game.TryStartGame(out _));
        Harness.RunUntilOrFail(() => game.State == MiniGameState.InGame, "round started");
    }
}
