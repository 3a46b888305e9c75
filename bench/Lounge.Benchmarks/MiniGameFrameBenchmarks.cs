using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Benchmarks;

/// <summary>
/// One host frame of the test mini-game in a round with eight phones: the game reads every player's input and
/// the host queue hands eight score messages a frame to its three listener lists (the game's, an overlay's and a
/// widget's). The messages are reused, as the steady state of a busy queue.
/// </summary>
[MemoryDiagnoser]
public class MiniGameFrameBenchmarks
{
    private const int Phones = 8;
    private readonly List<DeviceRuntime> _devices = [];
    private ManualClock _clock = null!;
    private DeviceRuntime _host = null!;
    private MessageController _queue = null!;
    private TapGameMGC _game = null!;
    private GameMessage[] _messages = [];
    private int _seen;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        var hub = new InProcessHub();
        _host = Device("host", DeviceKind.Desktop, hub, out var hostManager);
        Run(120);
        _host.Run(() =>
        {
            PartyControllers.Build(hostManager);
            // Only the host is stepped while measuring: the phones' silence must not time them out.
            hostManager.ServerManager.DefaultClientTimeout = float.MaxValue;
            // No activity is played here: the scene's own asset stands in for it.
            EngineObject.DestroyImmediate(ActivityController.Instance!.GameObject);
            hostManager.ServerManager.StartConnection();
        });
        Run(10);
        for (var i = 0; i < Phones; i++)
        {
            var phone = Device("phone" + i, DeviceKind.Handheld, hub, out var manager);
            phone.Run(() =>
            {
                PartyControllers.Build(manager);
                new GameObject("profile").AddComponent<LocalPlayerProfileController>().SetLocalPlayerName("Phone" + i);
                manager.ClientManager.StartConnection();
            });
        }
        Run(200);
        _host.Run(() =>
        {
            if (NetworkPlayersController.Instance!.PlayersData.Count != Phones) throw new InvalidOperationException("Not every phone joined.");
            _game = TapGameScene.Build(8, TapGameScene.Asset(rounds: 99));
            _queue = MessageController.Instance!;
            _queue.OnGameMessage += _ => _seen++;
            _queue.OnGameMessageLowPriority += _ => _seen++;
            _messages = [.. Enumerable.Range(0, Phones).Select(i => (GameMessage)new UserScoredUpdateGE(null, i, 1, null, false, false, false))];
        });
        Run(10);
        _host.Run(() =>
        {
            _game.FinishWhenAllTapped = false;
            _game.TryStartGame(out _);
        });
        Run(10);
        if (_game.State != MiniGameState.InGame || _game.PlayersData.Count != Phones) throw new InvalidOperationException("The round did not start.");
        for (var i = 0; i < 100; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A measurement in which the phones had left would not be the frame it claims to be.
        if (_game.PlayersData.Count != Phones) throw new InvalidOperationException("The phones left during the measurement.");
        foreach (var device in _devices) device.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        using (_host.Enter())
            foreach (var message in _messages) _queue.AddMessage(message, false);
        _clock.Advance(1.0 / 60);
        _host.Step();
        return _seen;
    }

    private DeviceRuntime Device(string name, DeviceKind kind, InProcessHub hub, out NetworkManager manager)
    {
        var facts = new DeviceFacts
        {
            Kind = kind,
            ScreenWidth = kind == DeviceKind.Desktop ? 1920 : 1080,
            ScreenHeight = kind == DeviceKind.Desktop ? 1080 : 2400,
            Dpi = 400,
            PersistentDataPath = Directory.CreateTempSubdirectory("lounge-bench-").FullName,
        };
        var runtime = new DeviceRuntime(new DeviceOptions { Name = name, Clock = _clock, Seed = _devices.Count + 1, Facts = facts, LogSink = new NullSink() });
        _devices.Add(runtime);
        // The host runs the whole framework (analytics, statistics, screens), as in the app; phones need only their party.
        if (kind == DeviceKind.Desktop) Lounge.Composition.LoungeComposition.Start(runtime);
        NetworkManager? made = null;
        runtime.Run(() =>
        {
            var root = new GameObject("Network");
            root.SetActive(false);
            made = root.AddComponent<NetworkManager>();
            made.Transport = new InProcessTransport(hub);
            var authenticator = root.AddComponent<OnlineVersionAuthenticator>();
            var settings = DataAsset.Create<ZelkBuildSettings>();
            settings.OnlineVersion = "bench";
            authenticator._buildSettings = settings;
            var provider = root.AddComponent<MultiplayerNetworkProvider>();
            root.AddComponent<ZNetNetworkController>()._networkProvider = provider;
            root.SetActive(true);
        });
        manager = made!;
        return runtime;
    }

    private sealed class NullSink : Lounge.Engine.Logging.ILogSink
    {
        public void Write(Lounge.Engine.Logging.LogEntry entry) { }
    }

    private void Run(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            _clock.Advance(1.0 / 60);
            foreach (var device in _devices) device.Step();
        }
    }
}
