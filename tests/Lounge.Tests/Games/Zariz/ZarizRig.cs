/*
 * Builds a host and phones that play Zariz inside one process, for tests that need the real
 * start-up, network and screens. The constructor writes a copy of the shipped catalogue, starts
 * the host and waits for its main menu; JoinPhone then adds phones, and StartActivity loads the
 * game up to its setup. ZarizDevice wraps one device and does its lookups through Run, so a
 * singleton read there belongs to that device. The devices share the party's hub and harness,
 * which move time on when frames are run. Disposing the rig disposes the party.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Games.Word.Zariz;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Content;
using Lounge.Platform.Networking;
using Lounge.Screens.Phone;
using Lounge.TestSupport;
using Lounge.Tests.Net;

namespace Lounge.Tests.Games.Zariz;

/// <summary>One device of the rig.</summary>
internal sealed record ZarizDevice(NetStack Net)
{
    public TestDevice Device => Net.Device;

    /// <summary>
    /// Runs the action in this device's context. Code that touches an Instance has to go through
    /// here, or it would not be tied to this device.
    /// </summary>
    public void Run(Action action) => Net.Run(action);

    public T Run<T>(Func<T> func) => Net.Run(func);

    public int ClientId => Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.Instance!);

    public MessageController Queue => Run(() => MessageController.Instance!);

    /// <summary>
    /// Null while no mini-game exists, and also when the current one is of another type.
    /// </summary>
    public ZarizMGC? Game => Run(() => BaseMiniGameController.DoesInstanceExist() as ZarizMGC);

    /// <summary>The phone's open Zariz screen, if any.</summary>
    public ZarizClientGameScreen? Screen => Run(() => ClientGameScreenController.DoesInstanceExist()?.CurrentScreenInstance as ZarizClientGameScreen);

    /// <summary>
    /// The chain of null checks lets it be polled from the first frame, before the controller or
    /// its state machine exists.
    /// </summary>
    public string? StateName => Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName());
}

/// <summary>
/// A host playing Zariz from the shipped catalogue and phones with Zariz's real phone screen, each a whole device
/// (framework start-up, network stack, party controllers) over the in-process transport, on the manual clock.
/// </summary>
internal sealed class ZarizRig : IDisposable
{
    /// <summary>
    /// Set by a field initialiser, so it exists when the constructor body reads Harness for the
    /// folder.
    /// </summary>
    private readonly NetParty _net = new();
    private readonly string _catalogFolder;

    public ZarizRig()
    {
        _catalogFolder = Path.Combine(Harness.RootFolder, "catalog");
        // The file must be there before a device starts, because Start points the content system
        // at it.
        WriteCatalog(_catalogFolder);
        var host = _net.Harness.AddHost();
        Start(host);
        Host = new ZarizDevice(NetStack.Create(host, new InProcessTransport(_net.Hub), NetParty.Version));
        // The controllers are built before the server starts, so they exist when the first
        // connection events arrive.
        Host.Run(() => PartyControllers.Build(Host.Net.Manager));
        _net.StartServer(Host.Net);
        WaitForState(ZelkStateMachine.MainMenuGameStateName);
        // Called after the main menu is reached, and needed before AddBot can count on a lobby.
        Host.Run(() => BotPlayersController.Instance!.OnLobbyCreated(true, default));
    }

    public DeviceHarness Harness => _net.Harness;

    public ZarizDevice Host { get; }

    public List<ZarizDevice> Phones { get; } = [];

    /// <summary>
    /// Null until StartActivity has run, despite its non-null type.
    /// </summary>
    public ZarizConfigurationSO Asset { get; private set; } = null!;

    /// <summary>
    /// The order matters: the content system learns its paths and the game's scene is registered
    /// before start-up runs. The cache folder carries the device's name, so devices do not share
    /// cached files.
    /// </summary>
    private void Start(TestDevice device)
    {
        ContentSystem.Configure(device.Runtime, new ContentSettings
        {
            CatalogPath = Path.Combine(_catalogFolder, "catalog.json"),
            CacheFolder = Path.Combine(Harness.RootFolder, device.Name + "-cache"),
        });
        device.Run(() => ZarizGame.Register(device.Runtime.Scenes));
        SystemStartup.Start(device.Runtime);
    }

    // The shipped catalogue, read from the shipped data (it lists Zariz's scene).
    private static void WriteCatalog(string folder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data", "content");
        // The shipped file may hold comments and trailing commas, which the JSON parser rejects by
        // default.
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "catalog.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // The copy lies in another folder, so both roots are rewritten to point back at the
        // shipped data; a path relative to the catalogue would miss it.
        catalog["assetRoot"] = Path.GetFullPath(Path.Combine(shipped, ".."));
        catalog["remoteLoadPath"] = Path.Combine(shipped, "remote");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), catalog.ToJsonString());
    }

    /// <summary>A phone that joined, with the phone's mini-game screen controller listing the shipped game screens.</summary>
    public ZarizDevice JoinPhone(string nickname)
    {
        var device = Harness.AddPhone();
        Start(device);
        var phone = new ZarizDevice(NetStack.Create(device, new InProcessTransport(_net.Hub), NetParty.Version));
        phone.Run(() =>
        {
            PartyControllers.Build(phone.Net.Manager);
            // Saved before the client connects, because the wait below expects the host to know
            // the player by this name.
            LocalPlayerProfileController.Instance!.SavePlayerNamePrefValue(nickname, null);
            var screens = new GameObject("GameScreens");
            // Keeps the screen controller alive when the phone changes scene.
            EngineObject.DontDestroyOnLoad(screens);
            screens.AddComponent<ClientGameScreenController>().ClientGameScreensConfig = ClientGameScreensConfigSO.Load();
            screens.AddComponent<ClientHostEventsListener>();
        });
        Phones.Add(phone);
        _net.StartClient(phone.Net);
        var id = -1;
        // The phone must know its local player and the host must know the same id under the
        // nickname. The id is assigned inside the condition, so the host's lookup runs just when
        // the phone has a valid one; -1 never reaches it.
        Harness.RunUntilOrFail(() => phone.Run(() => NetworkPlayersController.Instance!.GetLocalPlayer()) is not null && (id = phone.ClientId) >= 0
            && Host.Run(() => Host.Registry.GetPlayer(id)) is { } p && p.PlayerName == nickname, "phone joined as " + nickname);
        return phone;
    }

    public void AddBot() => Host.Run(() => BotPlayersController.Instance!.AddBotPlayer());

    /// <summary>Loads Zariz from the shipped catalogue as the current activity and waits for its setup.</summary>
    public ZarizMGC StartActivity(int rounds = 3, int roundTime = 25, Action<CardsDeck>? editDeck = null)
    {
        Asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO("Zariz_5c1e", out var found));
            var asset = Assert.IsType<ZarizConfigurationSO>(found);
            // Clears earlier settings first, so the round count and time written next are the ones
            // the test asked for.
            asset.ClearConfiguration();
            asset.Configuration!.RoundCount = rounds;
            asset.Configuration.RoundTimeInSeconds = roundTime;
            // Edits the static shipped deck itself, before the game data is loaded from the asset.
            if (editDeck is not null) editDeck(CardsDeck.Shipped!);
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        Assert.True(Host.Run(() => ActivityController.Instance!.TryLoadActivity(Asset)));
        // The property pattern is false for a null game, so the poll can begin before the
        // controller exists.
        Harness.RunUntilOrFail(() => Host.Game is { State: MiniGameState.GameSetup }, "game setup");
        return Host.Game!;
    }

    /// <summary>
    /// The name alone is not enough, since a state can be current while its transition is still
    /// running.
    /// </summary>
    public void WaitForState(string name) => Harness.RunUntilOrFail(() => Host.StateName == name
        && Host.Run(() => GameController.Instance!.GameStateMachine!.InTransition) == false, "host state " + name);

    public void Frames(int n = 3) => Harness.RunFrames(n);

    /// <summary>Runs frames until this many seconds have passed on the shared manual clock.</summary>
    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);

    public void Dispose() => _net.Dispose();
}
