using Lounge.Games.Word.Zodarerudoz;
using Lounge.Net;
using Lounge.Party;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Tests.Net;
using Lounge.Tests.Party.MiniGame;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.MiniGame.Wire;
using Lounge.Games.Word.Zodarerudoz.Phone;

namespace Lounge.Tests.Games.Word.Zodarerudoz;

/// <summary>A device of the Zodarerudoz rig.</summary>
internal sealed record ZodarDevice(NetStack Net) : PartyDevice(Net)
{
    public ZodarerudozBaseMGC? Game => CurrentGame<ZodarerudozBaseMGC>();

    /// <summary>The phone's open game screen.</summary>
    public ZodarerudozClientScreen? Screen => OpenGameScreen<ZodarerudozClientScreen>();

    /// <summary>Sends a game event to the host as the phone's screen does.</summary>
    public void Send(ZodarerudozEventsEnum kind, object? payload) =>
        Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)kind, payload));

    public void SendRaw(int kind, string payload) => Run(() => Net.Controller.BroadcastFromClientToServer(new GameEventToServerNetMsg(kind, payload)));
}

/// <summary>
/// A host and phones with the Zodarerudoz phone screens, each a whole device over the in-process transport; the
/// game comes from the shipped catalogue.
/// </summary>
internal sealed class ZodarRig : PartyRig<ZodarDevice>
{
    public const string VersusId = "Zodarerudoz_Versus_5c21";
    public const string CoopId = "Zodarerudoz_Coop_8e47";

    public ZodarRig()
        : base(net => new ZodarDevice(net), GameScenes(ZodarerudozGame.Register))
    {
    }

    /// <summary>A phone that joined, with the screen controller and the game-screen controller of a real phone.</summary>
    public ZodarDevice JoinPhone(string nickname) => Join(nickname, () =>
    {
        ScreenControllerScene.Build();
        AddGameScreens();
    });

    /// <summary>Adds a bot and gives its player.</summary>
    public new PlayerData AddBot()
    {
        base.AddBot();
        return Host.Run(() => Host.Registry.PlayersData.Values.Last(p => p.IsBot));
    }

    /// <summary>Loads a mode from the shipped catalogue as the current activity (its configuration changed first) and waits for its setup.</summary>
    public T StartActivity<T>(string gameId, Action<MiniGameConfiguration>? configure = null) where T : ZodarerudozBaseMGC
    {
        var asset = Host.Run(() =>
        {
            Assert.True(GameDataController.Instance!.TryGetGameConfigurationSO(gameId, out var found));
            configure?.Invoke(found!.GetConfiguration()!);
            return found!;
        });
        return LoadActivity<T>(asset);
    }

    public override void Dispose()
    {
        if (Environment.GetEnvironmentVariable("ZODAR_DUMP") is { Length: > 0 } dump)
            foreach (var d in Harness.Devices) File.WriteAllLines(Path.Combine(dump, d.Name + ".log"), d.Log.Entries.Select(e => e.Level + " " + e.Message));
        base.Dispose();
    }
}
