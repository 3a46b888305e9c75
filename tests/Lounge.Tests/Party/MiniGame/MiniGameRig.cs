using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame.TapGame;

namespace Lounge.Tests.Party.MiniGame;

/// <summary>One device of the rig: the framework, its network stack and its party controllers.</summary>
internal sealed record GameDevice(NetStack Net)
{
    public TestDevice Device => Net.Device;

    public void Run(Action action) => Net.Run(action);

    public T Run<T>(Func<T> func) => Net.Run(func);

    public int ClientId => Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.Instance!);

    public MessageController Queue => Run(() => MessageController.Instance!);

    public TapGameMGC? Game => Run(() => BaseMiniGameController.DoesInstanceExist() as TapGameMGC);

    public TapPhoneScreen Screen => Run(() => EngineObject.FindFirstObjectByType<TapPhoneScreen>()!);

    public string? StateName => Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName());
}

/// <summary>
/// A host and phones, each a whole device (framework start-up, network stack, party controllers) over the
/// in-process transport; the host's content catalogue also serves the test game's scene.
/// </summary>
internal sealed class MiniGameRig : IDisposable
{
    private readonly NetParty _net = new();
    private readonly string _catalogFolder;

    private MiniGameRig(int spawnPoints, bool withOverlays)
    {
        _catalogFolder = Path.Combine(Harness.RootFolder, "catalog");
        WriteCatalog(_catalogFolder);
        var host = _net.Harness.AddHost();
        Start(host, isHost: true, spawnPoints, withOverlays);
        Host = new GameDevice(NetStack.Create(host, new InProcessTransport(_net.Hub), NetParty.Version));
        Host.Run(() => PartyControllers.Build(Host.Net.Manager));
        _net.StartServer(Host.Net);
        WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Host.Run(() => BotPlayersController.Instance!.OnLobbyCreated(true, default));
    }

    public DeviceHarness Harness => _net.Harness;

    public GameDevice Host { get; }

    public List<GameDevice> Phones { get; } = [];

    public TapGameConfigurationSO Asset { get; private set; } = null!;

    /// <summary>A rig; with overlays the test game's scene places the shared in-game overlays and its host screen.</summary>
    public static MiniGameRig Create(int spawnPoints = 8, bool withOverlays = false) => new(spawnPoints, withOverlays);

    private void Start(TestDevice device, bool isHost, int spawnPoints, bool withOverlays = false)
    {
        ContentSystem.Configure(device.Runtime, new ContentSettings
        {
            CatalogPath = Path.Combine(_catalogFolder, "catalog.json"),
            CacheFolder = Path.Combine(Harness.RootFolder, device.Name + "-cache"),
        });
        if (isHost) TapGameScene.Register(device.Runtime, spawnPoints, withOverlays ? new Lounge.Screens.Host.InGame.InGameOverlayOptions() : null);
        SystemStartup.Start(device.Runtime);
    }

    // The shipped catalogue, read from the shipped data, with the test game's scene added.
    private static void WriteCatalog(string folder) => WriteCatalog(folder, (TapGameScene.SceneKey, TapGameScene.SceneName));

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
    public GameDevice JoinPhone(string nickname, int? tapPoints = 1)
    {
        var device = Harness.AddPhone();
        Start(device, isHost: false, 0);
        var phone = new GameDevice(NetStack.Create(device, new InProcessTransport(_net.Hub), NetParty.Version));
        phone.Run(() =>
        {
            PartyControllers.Build(phone.Net.Manager);
            LocalPlayerProfileController.Instance!.SavePlayerNamePrefValue(nickname, null);
            var screen = new GameObject("TapPhone");
            EngineObject.DontDestroyOnLoad(screen);
            screen.AddComponent<TapPhoneScreen>().TapPoints = tapPoints;
            screen.AddComponent<ClientHostEventsListener>();
        });
        Phones.Add(phone);
        _net.StartClient(phone.Net);
        var id = -1;
        Harness.RunUntilOrFail(() => phone.Run(() => NetworkPlayersController.Instance!.GetLocalPlayer()) is not null && (id = phone.ClientId) >= 0
            && Host.Run(() => Host.Registry.GetPlayer(id)) is { } p && p.PlayerName == nickname, "phone joined as " + nickname);
        return phone;
    }

    public void AddBot() => Host.Run(() => BotPlayersController.Instance!.AddBotPlayer());

    /// <summary>Loads the test game as the current activity and waits for its setup.</summary>
    public TapGameMGC StartActivity(int rounds = 3, int minimumPlayers = 2, int maximumPlayers = 8)
    {
        Asset = Host.Run(() =>
        {
            var asset = TapGameScene.Asset(rounds, minimumPlayers, maximumPlayers);
            var data = GameDataController.Instance!;
            data.GameConfig!.MiniGameConfigs = [asset];
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        Assert.True(Host.Run(() => ActivityController.Instance!.TryLoadActivity(Asset)));
        Harness.RunUntilOrFail(() => Host.Game is { State: MiniGameState.GameSetup }, "game setup");
        return Host.Game!;
    }

    /// <summary>Runs until the host's machine is in that state with its transition over.</summary>
    public void WaitForState(string name) => Harness.RunUntilOrFail(() => Host.StateName == name
        && Host.Run(() => GameController.Instance!.GameStateMachine!.InTransition) == false, "host state " + name);

    public void Frames(int n = 3) => Harness.RunFrames(n);

    public void Dispose() => _net.Dispose();
}
