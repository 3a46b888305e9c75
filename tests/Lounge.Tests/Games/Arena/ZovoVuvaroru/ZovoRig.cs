using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

/// <summary>One device of the rig.</summary>
internal sealed record ZovoDevice(NetStack Net) : PartyDevice(Net)
{
    public ZovoVuvaroruMGC? Game => CurrentGame<ZovoVuvaroruMGC>();

    /// <summary>The phone's open upgrade screen, if any.</summary>
    public ZovoVuvaroruClientScreen? UpgradeScreen => OpenGameScreen<ZovoVuvaroruClientScreen>();
}

/// <summary>
/// A host playing ZovoVuvaroru from the shipped catalogue, with phones and bots, each a whole device over the
/// in-process transport, on the manual clock.
/// </summary>
internal sealed class ZovoRig : PartyRig<ZovoDevice>
{
    public ZovoRig()
        : base(net => new ZovoDevice(net), GameScenes(ZovoVuvaroruGame.Register))
    {
    }

    public ZovoVuvaroruMGC Game => Host.Game!;

    public EnemyWaveController Waves => Host.Run(() => Game.Waves!);

    /// <summary>A rig with these phones and bots in the first round's waves, each phone's controller open.</summary>
    public static ZovoRig Match(int phones, out List<ZovoDevice> devices, int bots = 0, int rounds = 3, int roundTime = 90)
    {
        var rig = new ZovoRig();
        devices = [];
        for (var i = 0; i < phones; i++) devices.Add(rig.JoinPhone("P" + i));
        for (var i = 0; i < bots; i++) rig.AddBot();
        rig.StartActivity(rounds, roundTime);
        rig.StartGameAndWaitForWaves();
        var shown = devices.ToList();
        rig.Harness.RunUntilOrFail(() => shown.All(d => d.UpgradeScreen is not null), "the phones' controllers");
        rig.Frames(2);
        return rig;
    }

    public ZovoDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    /// <summary>Loads the game as the current activity with these settings and waits for its setup.</summary>
    public ZovoVuvaroruMGC StartActivity(int rounds = 3, int roundTime = 90)
    {
        var asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO("ZovoVuvaroru_4c9e", out var found));
            var asset = Assert.IsType<ZovoVuvaroruConfigurationSO>(found);
            asset.ClearConfiguration();
            asset.Configuration!.RoundCount = rounds;
            asset.Configuration.RoundTimeInSeconds = roundTime;
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        return LoadActivity<ZovoVuvaroruMGC>(asset);
    }

    public void StartGameAndWaitForWaves()
    {
        Host.Run(() => Game.StartGame());
        WaitForWaves("the first round's waves");
    }

    public void WaitForWaves(string what, int frames = 1200) =>
        Harness.RunUntilOrFail(() => Host.Run(() => Game.CurrentGameState) == ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive, what, frames);

    /// <summary>The host queue's message kinds as the controller sees them, from now on.</summary>
    public List<GameMessageKind> RecordKinds()
    {
        var kinds = new List<GameMessageKind>();
        Host.Run(() => Host.Queue.OnMessageHighPriority += m => kinds.Add((GameMessageKind)m.GetMessageKind()));
        return kinds;
    }

    public List<PlayerData> Players => Host.Run(() => Game.ScenePlayers.Keys.ToList());

    public ZovoVuvaroruScenePlayer Avatar(PlayerData player) => Host.Run(() => Game.ScenePlayers[player]!);

    /// <summary>Puts an avatar's body at a ground point at once.</summary>
    public void Place(ZovoVuvaroruScenePlayer avatar, Vector3 position) => Host.Run(() =>
    {
        avatar.CharacterController!.Transform.Position = position;
        Lounge.Engine.Physics.Physics.SyncTransforms();
    });

    /// <summary>A phone player's stick as its phone would set it.</summary>
    public static void Stick(ZovoDevice phone, Vector2 value) =>
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, value));

    public static void Press(ZovoDevice phone, VirtualInputAction flags) =>
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerVirtualInput(flags));

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);
}
