/*
 * Tests the host's side of advertisements: whether it asks the phones to show one after a game,
 * how it tracks who is watching, and what happens when a phone repeats itself or falls silent.
 * Most tests use a PartyRig, with a host and joined phones stepped together, and follow the
 * controller's status event next to the player's own IsWatchingAd flag. The two are separate state
 * and can differ, so several tests check both. The remote-key test uses RemoteConfigRig and has no
 * phones.
 */
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Party.Players;
using Lounge.Engine.Input;
using Lounge.Services.Ads;
using Lounge.Services.Backend;
using Lounge.Tests.Party.Players;
using Lounge.Tests.Services.LiveOps;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Services.Ads;

public sealed class ServerAdsControllerTests
{
    /// <summary>
    /// Fetched inside the host's Run, because the host and the phones are separate devices in one
    /// process.
    /// </summary>
    private static ServerAdsController Ads(PartyDevice host) => host.Run(() => ServerAdsController.DoesInstanceExist()!);

    /// <summary>
    /// The store decides first. Steam and SteamDemo refuse even with both switches on, DrmFree
    /// follows only the remote key, and the other stores here follow AdsEnabled.
    /// </summary>
    public static TheoryData<string, Store, bool, bool, bool> HostRuleCases => new()
    {
        // what, host store, AdsEnabled, "enable_ads_on_drmfree", phones asked
        { "a store with advertisements", Store.GooglePlay, true, false, true },
        { "AdsEnabled off", Store.GooglePlay, false, false, false },
        { "the fake store", Store.fake, true, false, true },
        { "Steam", Store.Steam, true, true, false },
        { "SteamDemo", Store.SteamDemo, true, true, false },
        { "DrmFree without the remote key", Store.DrmFree, true, false, false },
        { "DrmFree with the remote key, whatever AdsEnabled says", Store.DrmFree, false, true, true },
    };

    [Theory]
    [MemberData(nameof(HostRuleCases))]
    public void After_a_winner_the_host_asks_every_phone_player_and_no_one_else(string what, Store store, bool adsEnabled, bool drmFreeKey, bool asked)
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var phones = new[] { rig.JoinPhone("Ana"), rig.JoinPhone("Bo"), rig.JoinPhone("Cy") };
        // Adds the players who must not be asked: a bot and a gamepad player, who joins by
        // pressing South. Neither has a phone that could show anything.
        host.Run(() =>
        {
            BotPlayersController.Instance!.OnLobbyCreated(true, default);
            BotPlayersController.Instance.AddBotPlayer();
            JoystickPlayersController.DoesInstanceExist()!.OnLobbyCreated(true, default);
            host.Device.Runtime.Input.GetGamepad(0).SetConnected(true);
        });
        rig.Frames(1);
        host.Run(() => host.Device.Runtime.Input.GetGamepad(0).SetButton(GamepadButton.South, true));
        rig.Frames(2);
        // Three phones, one bot and one gamepad. Without this check a failed join would make "no
        // one else" true for the wrong reason.
        Assert.Equal(5, host.Players.Length);

        var ads = Ads(host);
        // Each change is stored with the host's time at that moment, so the time-outs can be
        // compared with it later.
        var changes = new List<(int Id, bool Watching, float Timeout, float At)>();
        host.Run(() =>
        {
            GameConfigController.SetCurrentStore(store);
            ads.AdsEnabled = adsEnabled;
            ads._enableAdsOnDrmFreeHost = drmFreeKey;
            ads.OnUserWatchingAdStatusChanged += (id, watching, timeout) => changes.Add((id, watching, timeout, (float)Time.UnscaledTime));
        });
        // Moves the clock well away from zero, so a time-out given as a duration cannot pass for
        // one given as a point in time.
        rig.Harness.AdvanceSeconds(7);
        host.Run(() => host.Queue.AddMessage(new GameWinnerMsg(null)));
        rig.Frames(1);

        var phoneIds = phones.Select(p => p.ClientId).ToArray();
        // Compares ids in order: the phones are asked once each, in the order they joined, and
        // nobody when the rule says no.
        Assert.True((asked ? phoneIds : []).SequenceEqual(changes.Where(c => c.Watching).Select(c => c.Id)), what);
        foreach (var change in changes)
        {
            Assert.True(change.At > 7);
            // The time-out is a moment, not a length: a change at 7.1 s must carry 7.1 plus the
            // override. The player's AdStartTime must record the same start.
            Assert.Equal(change.At + ServerAdsController.WatchAdsConnectionTimeoutOverride, change.Timeout, 3);
            Assert.Equal(change.At, host.Player(change.Id).AdStartTime, 3);
        }

        // None of these phones has an advertisement to show, so each reports back in one exchange; the stop carries the stored time-out.
        rig.Harness.RunUntilOrFail(() => host.Players.All(p => !p.IsWatchingAd), "every phone reported back");
        // One start and one stop per phone, so 3 * 2 = 6 when asked.
        Assert.Equal(asked ? phoneIds.Length * 2 : 0, changes.Count);
        // Demands both at once: not watching, and a time-out of -1, the value given for a player
        // without an entry.
        Assert.All(phoneIds, id => Assert.False(host.Run(() => ads.IsUserWatchingAd(id, out var t) || t != -1f)));
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_second_start_for_a_watching_phone_drops_its_entry_quietly_and_keeps_the_flag()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var ana = rig.JoinPhone("Ana");
        var id = ana.ClientId;
        var ads = Ads(host);
        var changes = new List<bool>();
        host.Run(() => ads.OnUserWatchingAdStatusChanged += (_, watching, _) => changes.Add(watching));

        host.Run(() => ads.ChangeUserWatchingAdStatus(id, true));
        Assert.True(host.Run(() => ads.IsUserWatchingAd(id, out _)));
        // The repeated start removes the entry that the first one added, yet the player's flag
        // stays true and no event is raised.
        host.Run(() => ads.ChangeUserWatchingAdStatus(id, true));
        Assert.False(host.Run(() => ads.IsUserWatchingAd(id, out var timeout) || timeout != -1f));
        Assert.True(host.Player(id).IsWatchingAd);
        host.Run(() => ads.ChangeUserWatchingAdStatus(id, false));
        Assert.False(host.Player(id).IsWatchingAd);
        // After start, start and stop, only the first start was announced. The stop clears the
        // flag, but finds no entry left to report on.
        Assert.Equal([true], changes);
    }

    [Fact]
    public void A_DrmFree_host_asks_no_phone_until_the_remote_key_turns_true_in_the_server_file_and_logs_the_change_once()
    {
        using var remote = new RemoteConfigRig();
        remote.WriteServer("""{ "enable_ads_on_drmfree": false }""");
        remote.Rig.Run(() => GameConfigController.SetCurrentStore(Store.DrmFree));
        var provider = remote.Start();
        // AdsEnabled is on from the beginning, so the refusal below can come only from the remote
        // key.
        var ads = remote.Rig.Add<ServerAdsController>(a => a.AdsEnabled = true);
        remote.RunUntilFetches(2);
        Assert.False(remote.Rig.Run(ads.CanShowAdsToClients));

        remote.WriteServer("""{ "enable_ads_on_drmfree": true }""");
        remote.Rig.Run(() => provider.ScheduleRemoteConfigFetch(false));
        remote.RunUntilFetches(3);
        Assert.True(remote.Rig.Run(ads.CanShowAdsToClients));
        // Fetches the same value again: the answer stays the same, and a second log line here
        // would break the Single check below.
        remote.Rig.Run(() => provider.ScheduleRemoteConfigFetch(false));
        remote.RunUntilFetches(4);
        Assert.Single(remote.Rig.Device.Log.Entries, e => e.Message.StartsWith("[ServerAdsController.ApplyRemoteSettings]", StringComparison.Ordinal));
        Assert.Contains(remote.Rig.Device.Log.Entries, e => e.Message == "[ServerAdsController.ApplyRemoteSettings] Enable Ads on DRM Free host: True");
    }

    [Fact]
    public void A_watching_phone_that_falls_silent_is_kept_for_90_s_and_then_dropped_like_any_silent_phone()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var ana = rig.JoinPhone("Ana");
        var id = ana.ClientId;
        host.Run(() =>
        {
            GameConfigController.SetCurrentStore(Store.GooglePlay);
            Ads(host).AdsEnabled = true;
            // Marks the player as watching on the host and sends the request, which the phone does
            // not get to process, since it is not stepped again.
            host.Player(id).PlayerBehaviour!.ShowInterstitialAdOnClient();
        });
        // Only the host steps from here: the phone never hears the request and never reports.
        void Silence(int seconds)
        {
            // Advances the shared clock in one-second steps and runs only the host each time, so
            // its time-out checks see the silence grow gradually instead of in one jump.
            for (var i = 0; i < seconds; i++)
            {
                rig.Harness.Clock.Advance(1);
                host.Device.Step();
            }
        }
        // The two waits bracket the 90 s: after 60 s the player is still registered and watching,
        // and after 60 + 35 = 95 s it is gone.
        Silence(60);
        Assert.True(host.Run(() => host.Registry.GetPlayer(id)) is { IsWatchingAd: true });
        Silence(35);
        Assert.Null(host.Run(() => host.Registry.GetPlayer(id)));
    }

    [Fact]
    public void A_flood_of_reports_from_a_phone_that_watches_nothing_changes_nothing()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var ana = rig.JoinPhone("Ana");
        var id = ana.ClientId;
        var changes = 0;
        host.Run(() => Ads(host).OnUserWatchingAdStatusChanged += (_, _, _) => changes++);
        // Sent under the phone's own connection id, so the reports come from a real player and are
        // ignored because no advertisement was started for it, not because the sender is unknown.
        for (var i = 0; i < 500; i++) PhoneInputRulesTests.SendCall(ana, ana.Local!.ConnectionId, PlayerNetworkBehaviour.RpcUserStoppedWatchingAd, _ => { });
        rig.Frames(3);
        // A stop without a matching start raises no event, so listeners cannot be flooded by a
        // phone that repeats it.
        Assert.Equal(0, changes);
        Assert.False(host.Player(id).IsWatchingAd);
        Assert.False(host.Run(() => Ads(host).IsUserWatchingAd(id, out _)));
        host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }
}
