using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Runtime;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Benchmarks;

/// <summary>
/// A full room on a headless host over the in-process transport, every player's buttons and both sticks changing
/// every frame: phones through their networked players' calls, bots set on the host. One operation is one frame:
/// the phones' sends and the host's whole frame (receiving the calls, the players' updates, the leader's menu
/// input). The registry holds 8 players, so the room is 8 phones, or 6 phones and 2 bots.
/// </summary>
[MemoryDiagnoser]
public class PlayersBenchmarks
{
    private DeviceHarness _harness = null!;
    private TestDevice _host = null!;
    private readonly List<(TestDevice Device, NetworkPlayersController Registry)> _phones = [];
    private readonly List<BotPlayerBehaviour> _bots = [];
    private int _frame;

    [Params(8, 6)]
    public int Phones { get; set; }

    private int Bots => NetworkPlayersController.MAX_CONNECTIONS - Phones;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new DeviceHarness(seed: 16);
        var hub = new InProcessHub();
        _host = _harness.AddHost();
        var hostManager = BuildStack(_host, hub);
        _host.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("EventSystemController").AddComponent<EventSystemController>();
            var button = new GameObject("Play").AddComponent<RectTransform>();
            button.SetParent(canvas.Transform);
            button.GameObject.AddComponent<Image>();
            EventSystem.Current!.SetSelectedGameObject(button.GameObject.AddComponent<Button>().GameObject);
            hostManager.ServerManager.StartConnection();
        });
        _harness.RunUntilOrFail(() => _host.Run(() => ZNetNetworkController.IsServer), "server started");
        for (var i = 0; i < Phones; i++)
        {
            var phone = _harness.AddPhone($"phone{i}");
            var manager = BuildStack(phone, hub);
            phone.Run(() =>
            {
                new GameObject("profile").AddComponent<LocalPlayerProfileController>().SetLocalPlayerName("Player " + i);
                manager.ClientManager.StartConnection();
            });
            _phones.Add((phone, phone.Run(() => NetworkPlayersController.DoesInstanceExist()!)));
        }
        var registry = _host.Run(() => NetworkPlayersController.DoesInstanceExist()!);
        _harness.RunUntilOrFail(() => _host.Run(() => registry.PlayersData.Count) == Phones
            && _phones.All(p => p.Device.Run(() => p.Registry.GetLocalPlayer()?.PlayerIconAddress) is not null), "phones joined", 2000);
        _host.Run(() =>
        {
            var bots = BotPlayersController.DoesInstanceExist()!;
            bots.OnLobbyCreated(true, default);
            for (var i = 0; i < Bots; i++) bots.AddBotPlayer();
            foreach (var entry in registry.PlayersData)
                if (entry.Value.PlayerBehaviour is BotPlayerBehaviour bot) _bots.Add(bot);
        });
        if (_bots.Count != Bots || _host.Run(() => registry.PlayersData.Count) != NetworkPlayersController.MAX_CONNECTIONS)
            throw new InvalidOperationException("The room is not full.");
        for (var i = 0; i < 200; i++) Frame();
    }

    private static NetworkManager BuildStack(TestDevice device, InProcessHub hub) => device.Run(() =>
    {
        var root = new GameObject("Network");
        root.SetActive(false);
        var manager = root.AddComponent<NetworkManager>();
        manager.Transport = new InProcessTransport(hub);
        var settings = DataAsset.Create<ZelkBuildSettings>();
        settings.OnlineVersion = "bench";
        root.AddComponent<OnlineVersionAuthenticator>()._buildSettings = settings;
        var provider = root.AddComponent<MultiplayerNetworkProvider>();
        root.AddComponent<ZNetNetworkController>()._networkProvider = provider;
        root.SetActive(true);
        PartyControllers.Build(manager);
        return manager;
    });

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    /// <summary>The same host frame with no input: the interface's and the network's own cost, the baseline of <see cref="Frame"/>.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Runtime.Step();

    /// <summary>One frame: new buttons and sticks for every player, then the host's frame (the clock stands still, so no pings or time-outs).</summary>
    [Benchmark]
    public void Frame()
    {
        var f = ++_frame;
        // Action buttons: the leader's menu input follows them but they move no menu (navigation is the interface's work).
        var buttons = (VirtualInputAction)(128 << (f & 7));
        var angle = f * 0.1f;
        var stick1 = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var stick2 = stick1 * 0.5f;
        foreach (var (device, registry) in _phones)
        {
            using var scope = device.Runtime.Enter();
            registry.SetLocalPlayerVirtualInput(buttons);
            registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, stick1);
            registry.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog2, stick2);
        }
        using (var scope = _host.Runtime.Enter())
        {
            foreach (var bot in _bots)
            {
                bot.SetVirtualInputAction(buttons);
                bot.SetAnalogInput(AnalogInputIndex.Analog1, stick1);
                bot.SetAnalogInput(AnalogInputIndex.Analog2, stick2);
            }
        }
        _host.Runtime.Step();
    }
}
