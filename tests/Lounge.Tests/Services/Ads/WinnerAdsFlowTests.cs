/*
 * Plays a one-round game between two phones and a bot, then follows the interstitial that its end
 * brings to one phone until that phone's player closes it. Each device is read and changed inside
 * its own Run, and the harness moves the frames through which messages travel between them. The
 * order matters: stores and ad switches are set, the host starts listening and Ana's ad finishes
 * loading before the first game starts. The second game then serves as the probe, refused while
 * the ad is open and accepted once it is closed.
 */
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Platform.Ads;
using Lounge.Services.Ads;
using Lounge.Services.Backend;
using Lounge.Tests.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Screens.Host.Room;

namespace Lounge.Tests.Services.Ads;

public sealed class WinnerAdsFlowTests
{
    /// <summary>
    /// Single throws unless exactly one row has this connection id, so a missing or doubled row
    /// fails the test instead of reading as a hidden badge. Rows without player data do not match.
    /// </summary>
    private static bool BadgeShown(GameDevice host, int connectionId) => host.Run(() =>
        EngineObject.FindObjectsByType<PlayerListWidgetItemUI>().Single(r => r.PlayerData?.ConnectionId == connectionId)
            ._playerIcon!._watchingAdStatusGroup!.ActiveSelf);

    private static float BadgeFill(GameDevice host, int connectionId) => host.Run(() =>
        EngineObject.FindObjectsByType<PlayerListWidgetItemUI>().Single(r => r.PlayerData?.ConnectionId == connectionId)
            ._playerIcon!._watchingAdTimeoutImage!.FillAmount);

    [Fact]
    public void A_winner_brings_an_interstitial_to_each_phone_that_can_show_one_and_the_next_game_waits_for_its_players()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: 5);
        var bo = rig.JoinPhone("Bo", tapPoints: 1);
        rig.AddBot();
        // Ana's phone comes from a store with advertisements; Bo's is the desktop build's DrmFree, which shows none.
        ana.Run(() =>
        {
            GameConfigController.SetCurrentStore(Store.GooglePlay);
            AdsController.Instance!.AdsEnabled = true;
        });
        // The host takes its own store and its own ad switch, set on its own device; the values
        // set on Ana's phone are separate from these.
        rig.Host.Run(() =>
        {
            GameConfigController.SetCurrentStore(Store.GooglePlay);
            ServerAdsController.Instance!.AdsEnabled = true;
        });
        // The host's player list, as its main menu holds it, kept across the game's scene loads.
        rig.Host.Run(() =>
        {
            var canvas = new GameObject("PlayerListCanvas");
            EngineObject.DontDestroyOnLoad(canvas);
            canvas.AddComponent<Lounge.Engine.UI.Canvas>();
            var area = new GameObject("MenuArea").AddComponent<Lounge.Engine.UI.RectTransform>();
            area.SetParent(canvas.Transform);
            area.Stretch();
            PlayerListWidget.Build(area);
        });
        // Collects the host's notices in the order they are raised. The handler is attached before
        // the game starts, because the exact list is compared later and a late subscription would
        // lose its first entries.
        var changes = new List<(int Id, bool Watching)>();
        rig.Host.Run(() => ServerAdsController.Instance!.OnUserWatchingAdStatusChanged += (id, watching, _) => changes.Add((id, watching)));
        // Loading takes frames. If the game ended before the ad was ready, Ana's phone would have
        // nothing to show.
        rig.Harness.RunUntilOrFail(() => ana.Run(() => AdsController.Instance!.CanShowInterstitialAd()), "Ana's interstitial loaded");
        Assert.False(bo.Run(() => AdsController.Instance!.CanShowInterstitialAd()));

        var game = rig.StartActivity(rounds: 1);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished");
        rig.Harness.RunUntilOrFail(() => ana.Run(() => MobileAds.ShownAd) is InterstitialAd, "Ana's phone shows the interstitial");
        var anaOnHost = rig.Host.Run(() => rig.Host.Registry.GetPlayer(ana.ClientId)!);
        var boOnHost = rig.Host.Run(() => rig.Host.Registry.GetPlayer(bo.ClientId)!);
        // A few more frames let the phones' answers reach the host before the whole list of
        // changes is compared.
        rig.Frames(3);

        // Both phones were asked; Bo's answered at once, Ana's watches. The bot was not asked.
        Assert.Equal([(ana.ClientId, true), (bo.ClientId, true), (bo.ClientId, false)], changes);
        Assert.True(anaOnHost.IsWatchingAd);
        Assert.False(boOnHost.IsWatchingAd);
        Assert.Null(bo.Run(() => MobileAds.ShownAd));

        // The next game of the same activity does not start while Ana watches.
        rig.Host.Run(() => rig.Host.Queue.AddMessage(new ServerRestartGameMsg()));
        // The restart is handled some frames after the message is queued, and until then the host
        // may still hold the finished game. The reference check makes the wait end on a new game
        // object.
        rig.Harness.RunUntilOrFail(() => rig.Host.Game is { State: MiniGameState.GameSetup } again && !ReferenceEquals(again, game), "game set up again");
        var next = rig.Host.Game!;
        // Both branches return the out value, which carries the reason for the refusal out of the
        // lambda.
        Assert.Equal(StartGameResult.PlayersNotReady, rig.Host.Run(() => next.TryStartGame(out var result) ? result : result));

        // The host's player list shows Ana's badge filling towards the time-out.
        Assert.True(BadgeShown(rig.Host, ana.ClientId));
        Assert.False(BadgeShown(rig.Host, bo.ClientId));
        var fill = BadgeFill(rig.Host, ana.ClientId);
        rig.Harness.AdvanceSeconds(9);
        // The earlier reading is the base, so time already watched drops out and just the 9
        // seconds count: with a time-out of 30, for instance, the fill would grow by 0.3.
        // Comparing to two decimals absorbs the frame steps.
        Assert.Equal(fill + 9f / ServerAdsController.WatchAdsConnectionTimeoutOverride, BadgeFill(rig.Host, ana.ClientId), 2);
        Assert.True(anaOnHost.IsWatchingAd);

        // Ana closes the advertisement with its drawn button: the host hears of it and the badge goes.
        var ad = ana.Run(() => MobileAds.ShownAd)!;
        ana.Run(() => ad.CloseButton!.OnClick.Invoke());
        rig.Harness.RunUntilOrFail(() => !anaOnHost.IsWatchingAd, "Ana reported back");
        Assert.False(BadgeShown(rig.Host, ana.ClientId));
        Assert.Equal((ana.ClientId, false), changes[^1]);

        // This is the same game object that was refused above, so a refused start leaves it able
        // to start later.
        Assert.True(rig.Host.Run(() => next.TryStartGame(out var result) && result == StartGameResult.Success));
        rig.Host.Device.AssertNoErrors();
    }
}
