/*
 * Sets up a host and phones that play either Zodarerudoz mode in one process, over an in-process
 * transport. Creating the rig brings the host to its main menu; tests then join phones or add
 * bots, load a mode with StartActivity and run frames to let messages pass. ZodarDevice gives
 * access to one device, and its lookups go through Run so that they use that device's singletons.
 * Send and SendRaw are the two ways for a test to act as a phone towards the host. Dispose the rig
 * at the end, as it owns the party.
 */
using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Games.Word.Zodarerudoz;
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
using Lounge.UI.Screens;

namespace Lounge.Tests.Games.Zodarerudoz;

/// <summary>One device of the rig: the framework, its network stack and its party controllers.</summary>
internal sealed record ZodarDevice(NetStack Net)
{
    public TestDevice Device => Net.Device;

    public void Run(Action action) => Net.Run(action);

    public T Run<T>(Func<T> func) => Net.Run(func);

    /// <summary>
    /// Read from the connection, so it is meaningful after the phone has joined; JoinPhone waits
    /// for a value of 0 or more.
    /// </summary>
    public int ClientId => Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.Instance!);

    public MessageController Queue => Run(() => MessageController.Instance!);

    /// <summary>
    /// Typed to the base controller, so it serves both modes; null when no mini-game or a different
    /// one is running.
    /// </summary>
    public ZodarerudozBaseMGC? Game => Run(() => BaseMiniGameController.DoesInstanceExist() as ZodarerudozBaseMGC);

    /// <summary>The phone's open game screen.</summary>
    public ZodarerudozClientScreen? Screen => Run(() => ClientGameScreenController.DoesInstanceExist()?.CurrentScreenInstance as ZodarerudozClientScreen);

    /// <summary>This phone's player as the host knows it.</summary>
    public PlayerData OnHost(ZodarDevice host)
    {
        // The id is read in the phone's context before the host's is entered. The result is the
        // host's own object, so its Score shows later changes too, but a player who has left gives
        // null.
        var id = ClientId;
        return host.Run(() => host.Registry.GetPlayer(id)!);
    }

    /// <summary>Sends a game event to the host as the phone's screen does.</summary>
    public void Send(ZodarerudozEventsEnum kind, object? payload) =>
        Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)kind, payload));

    /// <summary>
    /// Skips the typed payload and sends the text as it is, which lets a test deliver malformed
    /// JSON to the host's handler.
    /// </summary>
    public void SendRaw(int kind, string payload) => Run(() => Net.Controller.BroadcastFromClientToServer(new GameEventToServerNetMsg(kind, payload)));
}

/// <summary>
/// A host and phones with the Zodarerudoz phone screens, each a whole device over the in-process transport; the
/// game comes from the shipped catalogue.
/// </summary>
internal sealed class ZodarRig : IDisposable
{
    /// <summary>
    /// Ids under which the shipped catalogue lists the two modes; StartActivity fails its assert if
    /// one is not found.
    /// </summary>
    public const string VersusId = "Zodarerudoz_Versus_5c21";
    public const string CoopId = "Zodarerudoz_Coop_8e47";

    private readonly NetParty _net = new();
    private readonly string _catalogFolder;

    public ZodarRig()
    {
        _catalogFolder = Path.Combine(Harness.RootFolder, "catalog");
        // Must come before Start, which hands this file's path to the content system.
        WriteCatalog(_catalogFolder);
        var host = _net.Harness.AddHost();
        Start(host);
        Host = new ZodarDevice(NetStack.Create(host, new InProcessTransport(_net.Hub), NetParty.Version));
        Host.Run(() => PartyControllers.Build(Host.Net.Manager));
        _net.StartServer(Host.Net);
        // The lobby call below waits for the main menu, so the host's start-up transitions are
        // over by then.
        WaitForState(ZelkStateMachine.MainMenuGameStateName);
        Host.Run(() => BotPlayersController.Instance!.OnLobbyCreated(true, default));
    }

    public DeviceHarness Harness => _net.Harness;

    public ZodarDevice Host { get; }

    public List<ZodarDevice> Phones { get; } = [];

    /// <summary>
    /// Paths and scene registration come before SystemStartup. The catalogue is shared by the
    /// devices, while the cache folder is named after the device to keep their files apart.
    /// </summary>
    private void Start(TestDevice device)
    {
        ContentSystem.Configure(device.Runtime, new ContentSettings
        {
            CatalogPath = Path.Combine(_catalogFolder, "catalog.json"),
            CacheFolder = Path.Combine(Harness.RootFolder, device.Name + "-cache"),
        });
        device.Run(() => ZodarerudozScene.Register(device.Runtime.Scenes));
        SystemStartup.Start(device.Runtime);
    }

    private static void WriteCatalog(string folder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data", "content");
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "catalog.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Made absolute because the catalogue is copied away from the data it refers to; the
        // remote path is redirected for the same reason.
        catalog["assetRoot"] = Path.GetFullPath(Path.Combine(shipped, ".."));
        catalog["remoteLoadPath"] = Path.Combine(shipped, "remote");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), catalog.ToJsonString());
    }

    /// <summary>A phone that joined, with the screen controller and the game-screen controller of a real phone.</summary>
    public ZodarDevice JoinPhone(string nickname)
    {
        var device = Harness.AddPhone();
        Start(device);
        var phone = new ZodarDevice(NetStack.Create(device, new InProcessTransport(_net.Hub), NetParty.Version));
        phone.Run(() =>
        {
            PartyControllers.Build(phone.Net.Manager);
            LocalPlayerProfileController.Instance!.SavePlayerNamePrefValue(nickname, null);
            // Builds the phone's screen controller before the game-screen controller is added.
            ScreenControllerScene.Build();
            var screens = new GameObject("GameScreens");
            EngineObject.DontDestroyOnLoad(screens);
            // Loads the shipped list of game screens, from which Screen later gets its instance.
            screens.AddComponent<ClientGameScreenController>().ClientGameScreensConfig = ClientGameScreensConfigSO.Load();
            screens.AddComponent<ClientHostEventsListener>();
        });
        // Added before the connection is made, so Phones also lists a phone whose join then fails.
        Phones.Add(phone);
        _net.StartClient(phone.Net);
        var id = -1;
        // Waits for both sides: the phone has its local player, and the host has that id with the
        // right nickname. The assignment inside the condition keeps the host's lookup from running
        // with -1.
        Harness.RunUntilOrFail(() => phone.Run(() => NetworkPlayersController.Instance!.GetLocalPlayer()) is not null && (id = phone.ClientId) >= 0
            && Host.Run(() => Host.Registry.GetPlayer(id)) is { } p && p.PlayerName == nickname, "phone joined as " + nickname);
        return phone;
    }

    /// <summary>
    /// The new bot is taken as the last bot the registry enumerates, right after the call and
    /// without running a frame. With an older bot present, this relies on the new one being
    /// enumerated after it.
    /// </summary>
    public PlayerData AddBot() => Host.Run(() =>
    {
        BotPlayersController.Instance!.AddBotPlayer();
        return Host.Registry.PlayersData.Values.Last(p => p.IsBot);
    });

    /// <summary>Loads a mode from the shipped catalogue as the current activity (its configuration changed first) and waits for its setup.</summary>
    public T StartActivity<T>(string gameId, Action<MiniGameConfiguration>? configure = null) where T : ZodarerudozBaseMGC
    {
        var asset = Host.Run(() =>
        {
            Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(gameId, out var found));
            // Changes the configuration on the asset itself, before the activity loads; a change
            // made later would miss the setup.
            configure?.Invoke(found!.GetConfiguration()!);
            return found!;
        });
        Assert.True(Host.Run(() => ActivityController.Instance!.TryLoadActivity(asset)));
        Harness.RunUntilOrFail(() => Host.Game is { State: MiniGameState.GameSetup }, "game setup");
        // The cast throws if gameId names a mode whose controller is not a T, for example the
        // co-op id with the versus type.
        return (T)Host.Game!;
    }

    /// <summary>
    /// Also waits for the transition to end, so callers do not act on a state that is still being
    /// entered.
    /// </summary>
    public void WaitForState(string name) => Harness.RunUntilOrFail(() => Host.StateName() == name
        && Host.Run(() => GameController.Instance!.GameStateMachine!.InTransition) == false, "host state " + name);

    public void Frames(int n = 3) => Harness.RunFrames(n);

    public void Dispose()
    {
        // With ZODAR_DUMP unset or empty nothing is written. Otherwise it names a folder that must
        // exist, as the write does not create it, and each device's log goes to a file with its
        // name. This comes before the party is disposed, while the devices are still at hand.
        if (Environment.GetEnvironmentVariable("ZODAR_DUMP") is { Length: > 0 } dump)
            foreach (var d in Harness.Devices) File.WriteAllLines(Path.Combine(dump, d.Name + ".log"), d.Log.Entries.Select(e => e.Level + " " + e.Message));
        _net.Dispose();
    }
}

internal static class ZodarDeviceExtensions
{
    /// <summary>
    /// Gives null until the controller, its state machine and a first state exist, so WaitForState
    /// can poll it from the start.
    /// </summary>
    public static string? StateName(this ZodarDevice device) => device.Run(() => GameController.DoesInstanceExist()?.GameStateMachine?.CurrentState?.GetName());
}
