using System.Diagnostics;
using System.Numerics;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>
/// A game's host in a real 1280×720 window played by bots alone: the whole host (splash, login, room on loopback with
/// the online services served on the given port) logging into memory, which adds the bots, loads the game of an alias
/// and starts it from its setup. Disposing it closes the device, the services and the window, in that order.
/// </summary>
internal sealed class BotHostProbe : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly ProbeWindow _window;
    private EosSocketServer? _server;

    private BotHostProbe(string output, string title, string uniqueId, int port, bool input)
    {
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            Model = "Desktop",
            ScreenWidth = Width,
            ScreenHeight = Height,
            Dpi = 96,
            Orientation = ScreenOrientation.LandscapeLeft,
            PersistentDataPath = Path.Combine(output, "device"),
            UniqueId = uniqueId,
        };
        _window = new ProbeWindow(output, title, facts, name: "host", input: input, log: Log);
        Runtime.Run(() =>
        {
            EosSettings.ConfigFolder = AssetLoader.DataFolder;
            var service = new EosService();
            EosSettings.Backend = new InProcessEosBackend(service);
            _server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = System.Net.IPAddress.Loopback, Port = port });
            _server.Start();
            LoungeComposition.Start(Runtime, withScreens: true);
        });
    }

    public MemoryLogSink Log { get; } = new();

    public ProbeWindow Window => _window;

    public DeviceRuntime Runtime => _window.Runtime;

    /// <summary>Started with the host: the probe's whole run is measured against <see cref="Limit"/>.</summary>
    public Stopwatch Clock { get; } = Stopwatch.StartNew();

    public TimeSpan Limit { get; init; } = TimeSpan.FromSeconds(150);

    /// <summary>
    /// The host in its window, or none (the reason written out) without a display; the output folder's full path is
    /// left in <paramref name="output"/>. Without <paramref name="input"/> the window reads no keyboard or pointer.
    /// </summary>
    public static BotHostProbe? Open(ref string output, string title, string uniqueId, int port, bool input = true) =>
        ProbeWindow.HasDisplay(ref output) ? new BotHostProbe(output, title, uniqueId, port, input) : null;

    /// <summary>Runs frames until the condition holds in the device; false once the run's time is up or the window closed.</summary>
    public bool Until(Func<bool> condition) => _window.Until(condition, Clock, Limit);

    /// <summary>
    /// Closes the host's welcome, adds bots until <paramref name="bots"/> players are in, loads the game of the alias
    /// and presses its setup's Start, then runs frames until <paramref name="playing"/> holds for the game; false when
    /// time ran out.
    /// </summary>
    public bool StartGame<TGame>(string alias, Func<TGame, bool> playing, int bots = 3) where TGame : BaseMiniGameController
    {
        var stage = 0;
        return Until(() => (stage = Drive(stage, alias, playing, bots)) >= 3);
    }

    private static int Drive<TGame>(int stage, string alias, Func<TGame, bool> playing, int count) where TGame : BaseMiniGameController
    {
        switch (stage)
        {
            case 0:
                if (BotPlayersController.DoesInstanceExist() is not { } bots || NetworkPlayersController.DoesInstanceExist() is not { } players) return 0;
                if (ZelkScreenController.DoesInstanceExist() is { ActiveModalScreen: { } modal })
                {
                    modal.CloseModalScreen();
                    return 0;
                }
                bots.AddBotPlayer();
                return players.PlayersData.Count >= count ? 1 : 0;
            case 1:
                return LoopbackHostProbe.TryLoadGame(alias) ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not TGame game) return 2;
                if (game.State == MiniGameState.GameSetup && EngineObject.FindFirstObjectByType<GameSetupScreen>() is { IsScreenVisible: true } setup) setup.TryStartGame();
                return playing(game) ? 3 : 2;
            default:
                return stage;
        }
    }

    /// <summary>A world point as window pixels from the top left.</summary>
    public static float[] ScreenPoint(SceneCamera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return [s.X, Height - s.Y];
    }

    /// <summary>The error lines logged so far.</summary>
    public List<string> Errors() => [.. Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)];

    public void Dispose()
    {
        Runtime.Dispose();
        _server?.Dispose();
        _window.Dispose();
    }
}
