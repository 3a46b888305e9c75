/*
 * Sends the host malformed, misplaced or excessive messages from phones, and checks that score,
 * pause state and menus keep to the rules. The first two tests use a MiniGameRig with a round in
 * play and judge the outcome by the game's Events list, the log and the count of modal windows.
 * The last two use a plain PartyRig and look at the phone's order queue: its bound, its locking,
 * and the refusal of orders on a device that is not a client.
 */
using Lounge.Engine;
using Lounge.Net;
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Tests.Party.Players;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Tests.Party.MiniGame;

public sealed class UntrustedPhoneTests
{
    /// <summary>
    /// DroppedFromGame is Ana after the game has removed her: her phone can still send, but the
    /// game no longer has a player for it.
    /// </summary>
    public enum Sender { Leader, Other, DroppedFromGame }

    /// <summary>What a phone sends, and what the host must log for it; nothing of it may be acted on.</summary>
    public static TheoryData<string, Sender, int, string?, string> BadInput => new()
    {
        { "sender not in the game", Sender.DroppedFromGame, TapGameMGC.TapEvent, "{\"i\":3}", "Could not find player data for client id:" },
        { "event below the game's range", Sender.Leader, 9999, "{\"i\":3}", "Dropped game event 9999 of client" },
        { "event above the game's range", Sender.Leader, 10002, "{\"i\":3}", "Dropped game event 10002 of client" },
        { "a negative event id", Sender.Leader, -1, null, "Dropped game event -1 of client" },
        { "tap payload that is not JSON", Sender.Leader, TapGameMGC.TapEvent, "{\"i\":", "[ScreenDataIntegerPayload.FromJson] Aborting:" },
        { "tap payload of another shape", Sender.Leader, TapGameMGC.TapEvent, "[3]", "[ScreenDataIntegerPayload.FromJson] Aborting:" },
        { "tap without payload", Sender.Leader, TapGameMGC.TapEvent, null, "[ScreenDataIntegerPayload.FromJson] Aborting:" },
        { "pause payload that is not JSON", Sender.Leader, 20000, "pause!", "Dropped the pause request of client" },
        { "pause from a phone that does not lead", Sender.Other, 20000, "{\"l\":null}", "" },
        { "pause naming another backend id", Sender.Leader, 20000, "{\"l\":\"someone\"}", "" },
    };

    /// <summary>
    /// An empty log text in a row means that no particular entry is required; the checks on state
    /// still apply.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_bad_game_event_is_logged_and_dropped_and_changes_nothing(string what, Sender sender, int eventId, string? payload, string log)
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: null);
        var bo = rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        // The round must be running, since TapGameMGC ignores taps outside InGame and the payload
        // rows would then prove nothing.
        rig.StartRound(game);
        var phone = sender == Sender.Other ? bo : ana;
        var player = rig.Host.Run(() => rig.Host.Registry.GetPlayer(phone.ClientId)!);
        if (sender == Sender.DroppedFromGame) rig.Host.Run(() => game.DestroyConnectedPlayer(player));

        // The net message is built by hand instead of through SendEventToServer, so the payload
        // can be any string, even broken JSON.
        phone.Run(() => ZNetNetworkController.Instance!.BroadcastFromClientToServer(new GameEventToServerNetMsg(eventId, payload)));
        rig.Frames(5);

        Assert.True(log.Length == 0 || rig.Host.Device.Log.Entries.Any(e => e.Message.Contains(log, StringComparison.Ordinal)), what);
        Assert.Equal(0, player.Score);
        // A payload that fails to parse makes the handler return before Tapped.Add, so the phone
        // could still tap properly in this round.
        Assert.Empty(game.Tapped);
        Assert.False(game.IsPaused);
        Assert.Equal(0, rig.Host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
        // Only the events the base lets through reach the game: a pause in good form, or a tap whose payload it rejects.
        var reached = game.Events.Count == 1;
        // Event 9999 must not be recorded, as its log lacks "FromJson". Event 20000 with "pause!"
        // expects a log and must not be recorded either, while a well-formed pause from Bo is
        // recorded although it pauses nothing.
        Assert.Equal(eventId == 20000 ? log.Length == 0 : log.Contains("FromJson", StringComparison.Ordinal), reached);
    }

    [Fact]
    public void A_flood_of_pause_requests_opens_one_menu_and_a_flood_of_taps_scores_once()
    {
        using var rig = MiniGameRig.Create();
        var ana = rig.JoinPhone("Ana", tapPoints: null);
        rig.JoinPhone("Bo", tapPoints: null);
        var game = rig.StartActivity();
        // With this off the handler never finishes the round, so the score checked below belongs
        // to one round.
        rig.Host.Run(() => game.FinishWhenAllTapped = false);
        rig.StartRound(game);
        ana.Run(() =>
        {
            // Each tap asks for 1000 points. The first is clamped to 10, and the other 499 stop at
            // Tapped.Add because the player is already in the set.
            for (var i = 0; i < 500; i++) ClientMiniGameController.Instance!.SendEventToServer(TapGameMGC.TapEvent, new ScreenDataIntegerPayload(1000));
            for (var i = 0; i < 500; i++) ClientMiniGameController.Instance!.SendEventToServer((int)PauseScreenMessage.PauseGame, new PauseGameMessage(null));
        });
        // Events is filled before the handler checks anything, so 500 taps and 500 pauses make
        // 1000 entries even though nearly all have no effect.
        rig.Harness.RunUntilOrFail(() => game.Events.Count == 1000, "every event handled");
        Assert.Equal(10, rig.Host.Run(() => rig.Host.Registry.GetPlayer(ana.ClientId)!.Score));
        Assert.True(game.IsPaused);
        Assert.Equal(1, rig.Host.Run(() => ZelkScreenController.Instance!.ActiveModalWindowsCount));
    }

    [Fact]
    public void A_host_flooding_a_held_phone_queue_loses_orders_past_the_bound_and_two_orders_of_a_frame_keep_their_order()
    {
        using var rig = PartyRig.WithHost();
        var phone = rig.JoinPhone("Ana");
        var queue = phone.Run(() => ClientMessageController.Instance!);
        var seen = new List<string>();
        var holder = new object();
        phone.Run(() => queue.OnGameMessage += m =>
        {
            seen.Add(m is OpenScreenMsg o ? "open " + o.OpenScreenNetData.ScreenName : "update");
            // The lock is taken on the second message, which stops the queue there and leaves the
            // later orders pending.
            if (seen.Count == 2) m.AddLock(holder);
        });
        var id = phone.ClientId;
        rig.Host.Run(() =>
        {
            var network = ZNetNetworkController.Instance!;
            network.TryGetConnection(id, out var connection);
            network.BroadcastFromServerToClients(new OpenScreenNetMessage("First", null), [connection]);
            network.BroadcastFromServerToClients(new UpdateScreenNetMessage(1, ""), [connection]);
            // The flood has to exceed MaxPendingOrders, or nothing would be dropped and the log
            // check below would fail.
            for (var i = 0; i < 1000; i++) network.BroadcastFromServerToClients(new OpenScreenNetMessage("Flood", null), [connection]);
        });
        rig.Frames(5);
        Assert.Equal(["open First", "update"], seen);
        // All arrived in one network poll: the queue took the bound, then handed out two before the lock.
        Assert.Equal(ClientMiniGameController.MaxPendingOrders - 2, queue.PendingCount);
        Assert.Contains(phone.Device.Log.Entries, e => e.Message.StartsWith("[ClientMiniGameController.OnOpenScreen] Dropping OpenScreenNetMessage", StringComparison.Ordinal));
        // Only the object that took the lock is used to release it, and the held order is still
        // CurrentMessage at this point.
        phone.Run(() => queue.CurrentMessage!.ReleaseLock(holder));
        rig.Frames(2);
        // The two orders seen before the lock plus the MaxPendingOrders - 2 still waiting add up
        // to exactly the bound; dropped orders do not come back.
        Assert.Equal(ClientMiniGameController.MaxPendingOrders, seen.Count);
    }

    [Fact]
    public void Screen_orders_on_a_device_that_is_not_a_client_are_logged_and_dropped()
    {
        using var rig = PartyRig.WithHost();
        rig.Host.Run(() =>
        {
            var phoneSide = ClientMiniGameController.Instance!;
            phoneSide.OnOpenScreen(new OpenScreenNetMessage("Tap", null));
            phoneSide.OnCloseScreen(default);
            // Checked at once, before any frame could take an order out of the queue.
            Assert.Equal(0, ClientMessageController.Instance!.PendingCount);
            new GameObject("listener").AddComponent<ClientHostEventsListener>().OnGameEventOnHost(new GameEventOnHostNetMessage(1, "TapGame", "Steam"));
        });
        Assert.True(rig.Host.Device.Log.Contains(ClientHostEventsListener.NotClientError));
        // One error each comes from the open and the close call. The listener's error is checked
        // separately by its own constant.
        Assert.Equal(2, rig.Host.Device.Errors.Count(e => e.Message.StartsWith("[ClientMiniGameController.On", StringComparison.Ordinal)));
    }
}
