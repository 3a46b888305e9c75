using Lounge.Games.Word.Zariz;
using Lounge.Tests.Net;
using Lounge.Party.MiniGame;
using Lounge.Tests.Party.MiniGame;

namespace Lounge.Tests.Games.Word.Zariz;

/// <summary>One device of the rig.</summary>
internal sealed record ZarizDevice(NetStack Net) : PartyDevice(Net)
{
    public ZarizMGC? Game => CurrentGame<ZarizMGC>();

    /// <summary>The phone's open Zariz screen, if any.</summary>
    public ZarizClientGameScreen? Screen => OpenGameScreen<ZarizClientGameScreen>();
}

/// <summary>
/// A host playing Zariz from the shipped catalogue and phones with Zariz's real phone screen, each a whole device
/// (framework start-up, network stack, party controllers) over the in-process transport, on the manual clock.
/// </summary>
internal sealed class ZarizRig : PartyRig<ZarizDevice>
{
    public ZarizRig()
        : base(net => new ZarizDevice(net), GameScenes(ZarizGame.Register))
    {
    }

    public ZarizConfigurationSO Asset { get; private set; } = null!;

    /// <summary>A phone that joined, with the phone's mini-game screen controller listing the shipped game screens.</summary>
    public ZarizDevice JoinPhone(string nickname) => Join(nickname, AddGameScreens);

    /// <summary>Loads Zariz from the shipped catalogue as the current activity and waits for its setup.</summary>
    public ZarizMGC StartActivity(int rounds = 3, int roundTime = 25, Action<CardsDeck>? editDeck = null)
    {
        Asset = Host.Run(() =>
        {
            var data = GameDataController.Instance!;
            Assert.True(data.TryGetGameConfigurationSO("Zariz_5c1e", out var found));
            var asset = Assert.IsType<ZarizConfigurationSO>(found);
            asset.ClearConfiguration();
            asset.Configuration!.RoundCount = rounds;
            asset.Configuration.RoundTimeInSeconds = roundTime;
            if (editDeck is not null) editDeck(CardsDeck.Shipped!);
            data.LoadGameData(asset.Id, null);
            return asset;
        });
        return LoadActivity<ZarizMGC>(Asset);
    }

    /// <summary>Runs frames until this many seconds have passed on the shared manual clock.</summary>
    public void Seconds(double seconds) => Harness.AdvanceSeconds(seconds);
}
