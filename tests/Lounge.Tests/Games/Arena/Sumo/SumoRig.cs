using Lounge.Engine;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.Players;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>One device of the rig.</summary>
internal sealed record SumoDevice(NetStack Net) : PartyDevice(Net)
{
    public SumoMGC? Game => CurrentGame<SumoMGC>();
}

/// <summary>
/// A host playing Sumo from the shipped catalogue, with phones and bots, each a whole device over the in-process
/// transport, on the manual clock (the host's physics runs at its fixed step inside the frames).
/// </summary>
internal sealed class SumoRig : PartyRig<SumoDevice>
{
    public SumoRig()
        : base(net => new SumoDevice(net), GameScenes(SumoGame.Register))
    {
    }

    public SumoConfigurationSO Asset { get; private set; } = null!;

    /// <summary>A rig with these phones and bots in the first round's match.</summary>
    public static SumoRig Match(int phones, out List<SumoDevice> devices, int bots = 0, int roundTime = 60, int maxScore = 3)
    {
        var rig = new SumoRig();
        devices = [];
        for (var i = 0; i < phones; i++) devices.Add(rig.JoinPhone("P" + i));
        for (var i = 0; i < bots; i++) rig.AddBot();
        rig.StartActivity(maxScore, roundTime);
        rig.StartGameAndWaitForMatch();
        return rig;
    }

    public SumoMGC Game => Host.Game!;

    public SumoDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    /// <summary>Loads Sumo as the current activity with these settings and waits for its setup.</summary>
    public SumoMGC StartActivity(int maxScore = 3, int roundTime = 60)
    {
        Asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO("Sumo_7a31", out var found));
            var asset = Assert.IsType<SumoConfigurationSO>(found);
            asset.ClearConfiguration();
            asset.Configuration!.MaxScore = maxScore;
            asset.Configuration.RoundTimeInSeconds = roundTime;
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        return LoadActivity<SumoMGC>(Asset);
    }

    /// <summary>Starts the game from its setup and runs until the first round's match is on.</summary>
    public void StartGameAndWaitForMatch()
    {
        Host.Run(() => Game.StartGame());
        WaitForMatch("the first round's match");
    }

    public void WaitForMatch(string what, int frames = 1200) =>
        Harness.RunUntilOrFail(() => Host.Run(() => Game.CurrentActionRoundState) == SumoMGC.ActionRoundState.Match, what, frames);

    /// <summary>The host queue's message kinds as the controller sees them, from now on.</summary>
    public List<GameMessageKind> RecordKinds()
    {
        var kinds = new List<GameMessageKind>();
        Host.Run(() => Host.Queue.OnMessageHighPriority += m => kinds.Add((GameMessageKind)m.GetMessageKind()));
        return kinds;
    }

    /// <summary>The screen updates a phone receives ("open NAME", update types, "close"), from now on.</summary>
    public static List<string> RecordOrders(SumoDevice phone)
    {
        var orders = new List<string>();
        phone.Run(() => ClientMessageController.Instance!.OnMessageHighPriority += m =>
        {
            switch (m)
            {
                case OpenScreenMsg open: orders.Add("open " + open.OpenScreenNetData.ScreenName + " " + open.OpenScreenNetData.Payload); break;
                case UpdateScreenMsg update: orders.Add(update.UpdateScreenNetData.UpdateMessageType.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + update.UpdateScreenNetData.Payload); break;
                case CloseScreenMsg: orders.Add("close"); break;
            }
        });
        return orders;
    }

    /// <summary>The ball of a player.</summary>
    public SumoScenePlayer Ball(PlayerData player) => Host.Run(() => Game.ScenePlayersMap[player]!);

    /// <summary>The match's players in the match's order.</summary>
    public List<PlayerData> Players => Host.Run(() => Game.ScenePlayersMap.Keys.ToList());

    /// <summary>Moves a ball's body to a point at once, still.</summary>
    public void Place(PlayerData player, System.Numerics.Vector3 position) => Host.Run(() =>
    {
        var body = Game.ScenePlayersMap[player]!.Body!;
        body.ResetVelocities();
        body.Position = position;
    });

    /// <summary>Sets a phone player's buttons as its phone would.</summary>
    public static void Press(SumoDevice phone, VirtualInputAction flags) =>
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerVirtualInput(flags));

    /// <summary>Sets a phone player's stick as its phone would.</summary>
    public static void Stick(SumoDevice phone, System.Numerics.Vector2 value) =>
        phone.Run(() => NetworkPlayersController.Instance!.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, value));

    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);
}
