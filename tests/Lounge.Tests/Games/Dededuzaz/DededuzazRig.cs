using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Dededuzaz;

/// <summary>One phone of the rig with its stand-in screen.</summary>
internal sealed record PunchlinePhone(NetStack Net)
{
    public int ClientId => Net.Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public List<string> Orders => Net.Run(() => EngineObject.FindFirstObjectByType<PunchlinePhoneProbe>()!.Orders);

    public void Send(PunchlineEventsEnum id, object? payload) => Net.Run(() => PunchlinePhoneProbe.Send((int)id, payload));

    public void SendRaw(int id, string? payload) => Net.Run(() => PunchlinePhoneProbe.SendRaw(id, payload));

    /// <summary>The payloads of the updates of one type, oldest first.</summary>
    public List<string> Updates(PunchlineEventsEnum type) =>
        [.. Orders.Where(o => o.StartsWith("update " + (int)type + " ", StringComparison.Ordinal)).Select(o => o[("update " + (int)type + " ").Length..])];
}

/// <summary>
/// A host (whole device: framework, network stack, party controllers) with phones and bots over the in-process
/// transport, playing the write-and-vote game on the manual clock. The host screens are absent: a test raises
/// their presentation signal itself (<see cref="Presented"/>).
/// </summary>
internal sealed class DededuzazRig : IDisposable
{
    private readonly NetParty _net = new();
    private readonly string _catalogFolder;

    public DededuzazRig()
    {
        _catalogFolder = Path.Combine(Harness.RootFolder, "catalog");
        MiniGameRig.WriteCatalog(_catalogFolder);
        var host = _net.Harness.AddHost();
        Start(host, isHost: true);
        Host = NetStack.Create(host, new InProcessTransport(_net.Hub), NetParty.Version);
        Host.Run(() => PartyControllers.Build(Host.Manager));
        _net.StartServer(Host);
        Harness.RunUntilOrFail(() => Host.Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName()) == ZelkStateMachine.MainMenuGameStateName
            && Host.Run(() => GameController.Instance!.GameStateMachine!.InTransition) == false, "host main menu");
        Host.Run(() => BotPlayersController.Instance!.OnLobbyCreated(true, default));
    }

    public DeviceHarness Harness => _net.Harness;

    /// <summary>Runs on the controller right after the scene is built, before it starts.</summary>
    public Action<PunchlineMGC>? ConfigureGame { get; set; }

    /// <summary>Builds the host screens and overlays with the game (they then raise the presentation signal themselves).</summary>
    public bool WithScreens { get; init; }

    public NetStack Host { get; }

    public TestDevice HostDevice => Host.Device;

    public List<PunchlinePhone> Phones { get; } = [];

    public PunchlineMGC Game => Host.Run(() => (PunchlineMGC)BaseMiniGameController.DoesInstanceExist()!);

    private void Start(TestDevice device, bool isHost)
    {
        ContentSystem.Configure(device.Runtime, new ContentSettings
        {
            CatalogPath = Path.Combine(_catalogFolder, "catalog.json"),
            CacheFolder = Path.Combine(Harness.RootFolder, device.Name + "-cache"),
        });
        if (isHost) device.Runtime.Scenes.Register(DededuzazScene.SceneName, _ =>
        {
            var game = DededuzazScene.Build(withScreens: WithScreens);
            ConfigureGame?.Invoke(game);
        });
        SystemStartup.Start(device.Runtime);
    }

    public PunchlinePhone JoinPhone(string nickname)
    {
        var device = Harness.AddPhone();
        Start(device, isHost: false);
        var net = NetStack.Create(device, new InProcessTransport(_net.Hub), NetParty.Version);
        net.Run(() =>
        {
            PartyControllers.Build(net.Manager);
            LocalPlayerProfileController.Instance!.SavePlayerNamePrefValue(nickname, null);
            var screen = new GameObject("PunchlinePhone");
            EngineObject.DontDestroyOnLoad(screen);
            screen.AddComponent<PunchlinePhoneProbe>();
            screen.AddComponent<ClientHostEventsListener>();
        });
        var phone = new PunchlinePhone(net);
        Phones.Add(phone);
        _net.StartClient(net);
        var id = -1;
        Harness.RunUntilOrFail(() => net.Run(() => NetworkPlayersController.Instance!.GetLocalPlayer()) is not null && (id = phone.ClientId) >= 0
            && Host.Run(() => NetworkPlayersController.Instance!.GetPlayer(id)) is { } p && p.PlayerName == nickname, "phone joined as " + nickname);
        return phone;
    }

    public void AddBot() => Host.Run(() => BotPlayersController.Instance!.AddBotPlayer());

    /// <summary>Loads the game with the shipped asset (adjusted by <paramref name="configure"/>) and waits for its setup.</summary>
    public PunchlineMGC StartActivity(Action<System.Text.Json.Nodes.JsonObject>? configure = null, int botChance = -1)
    {
        var asset = Host.Run(() =>
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AssetLoader.DataFolder, DededuzazScene.AssetKey + ".json")),
                documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
            node.Remove("$type");
            configure?.Invoke(node["configuration"]!.AsObject());
            var so = System.Text.Json.JsonSerializer.Deserialize<PunchlineConfigurationSO>(node.ToJsonString(), AssetLoader.JsonOptions)!;
            var data = GameDataController.Instance!;
            data.GameConfig!.MiniGameConfigs = [so];
            data.LoadGameData(so.Id, null);
            return so;
        });
        Assert.True(Host.Run(() => ActivityController.Instance!.TryLoadActivity(asset)));
        Harness.RunUntilOrFail(() => Host.Run(() => BaseMiniGameController.DoesInstanceExist()) is PunchlineMGC { State: MiniGameState.GameSetup }, "game setup");
        var game = Game;
        Host.Run(() => game._botChanceToAnswer = botChance);
        return game;
    }

    /// <summary>Starts the game and runs until the first round's announcement holds the queue.</summary>
    public void StartGame()
    {
        var game = Game;
        Assert.True(Host.Run(() => game.TryStartGame(out var result) && result == StartGameResult.Success));
        RunUntilPhase(PunchlineGamePhase.RoundAnnouncement);
    }

    public PunchlineGamePhase Phase => Host.Run(() => Game.GamePhase);

    public void RunUntilPhase(PunchlineGamePhase phase, int frames = 2000) => Harness.RunUntilOrFail(() => Phase == phase, "phase " + phase, frames);

    /// <summary>The host screens' end-of-presentation signal, then a few frames for the phones.</summary>
    public void Presented()
    {
        Host.Run(PunchlineServerScreen.NotifyMidRoundAnimationEnded);
        Frames();
    }

    public void Frames(int n = 3) => Harness.RunFrames(n);

    /// <summary>Advances the manual clock by the seconds, a frame at a time.</summary>
    public void Advance(float seconds) => Harness.RunFrames((int)MathF.Ceiling(seconds / Harness.FrameSeconds) + 1);

    public PlayerData Player(int connectionId) => Host.Run(() => Game.PlayersData[connectionId]);

    public List<PlayerData> Players => Host.Run(() => Game.PlayersData.Values.ToList());

    public void Dispose() => _net.Dispose();
}
