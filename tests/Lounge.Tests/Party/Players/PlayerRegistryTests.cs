/*
 * Exercises the player registry through a PartyRig: slots, leadership, refused registrations,
 * queued join and leave messages, icons, the local player, scores and stick input. Gamepad fills
 * the host's registry with players whose connection ids start at 10000, so pad 3 has id 10003,
 * while the bots here use ids from 20000. Calls into a registry run inside the owning device's
 * runtime through Run. The tests then compare the player list, the logged errors or the events
 * they collected.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Party.Players;

public sealed class PlayerRegistryTests
{
    /// <summary>A gamepad player registered straight into the host's registry (no pad behind it).</summary>
    private static JoystickPlayerBehaviour Gamepad(PartyDevice host, int n) => host.Run(() =>
    {
        var go = new GameObject("pad" + n);
        var player = go.AddComponent<JoystickPlayerBehaviour>();
        // The id must be set before registering, because the registry refuses duplicates by
        // connection id. The assertion that follows makes a refused pad fail here, so tests of
        // refusal build their players by hand.
        player.Configure(JoystickPlayersController.CONNECTION_ID_START_INDEX + n, "Menu");
        Assert.True(host.Registry.RegisterPlayer(player));
        return player;
    });

    /// <summary>
    /// Returns every leader rather than the first one, so a test notices none or two as well as the
    /// wrong one.
    /// </summary>
    private static int[] Leaders(PartyDevice host) => host.Players.Where(p => p.IsLeader).Select(p => p.ConnectionId).ToArray();

    [Fact]
    public void The_leader_is_the_first_in_registry_order_and_a_new_player_takes_the_slot_freed_last()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        Gamepad(host, 0);
        Gamepad(host, 1);
        Gamepad(host, 2);
        Assert.Equal([10000], Leaders(host));
        host.Run(() => host.Registry.UnregisterPlayer(10000));
        Assert.Equal([10001], Leaders(host));
        // This pad takes slot 0, left by 10000, and therefore stands ahead of 10001 and 10002 in
        // registry order. When 10001 leaves later, leadership falls to 10003 as the first in
        // order, although 10002 has been registered longer.
        Gamepad(host, 3);
        Assert.Equal([10003, 10001, 10002], host.Players.Select(p => p.ConnectionId));
        Assert.Equal(0, host.Player(10003).PlayerIndex);
        host.Run(() => host.Registry.UnregisterPlayer(10001));
        Assert.Equal([10003], Leaders(host));
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void A_second_leader_is_demoted_with_the_error_and_no_leader_change_is_announced()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        Gamepad(host, 0);
        var second = Gamepad(host, 1);
        var announced = new List<int>();
        host.Run(() =>
        {
            host.Registry.OnLeaderPlayerChanged += p => announced.Add(p.ConnectionId);
            // Sets the flag on the player itself to create two leaders. The refresh keeps the
            // first in order, 10000, and demotes 10001; since the leader stays the same, the event
            // must stay silent. The subscription comes after both registrations, so their own
            // changes are not counted.
            second.SetLeaderStatus(true);
            host.Registry.RefreshPlayersLeaderStatus();
        });
        Assert.Equal([10000], Leaders(host));
        Assert.Empty(announced);
        Assert.Contains(host.Device.Errors, e => e.Message == "[NetworkPlayersController.RefreshPlayersLeaderStatus] There are more than 1 leader. Connection Id: 10001 (\"Guest\")");
    }

    [Fact]
    public void Registration_is_refused_for_a_duplicate_id_and_a_full_registry_and_removal_of_an_unknown_id_is_logged()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        for (var i = 0; i < 8; i++) Gamepad(host, i);
        // Taken after the eight accepted joins, so an equal count later shows that neither the
        // refused registrations nor the unknown removal queued a message.
        var joins = host.Run(() => host.Queue.PendingCount);
        host.Run(() =>
        {
            var dup = new GameObject("dup").AddComponent<JoystickPlayerBehaviour>();
            // Id 10003 already belongs to the pad made with n = 3. The registry is also full by
            // now, yet the duplicate must still be reported with its own error.
            dup.Configure(10003, "Menu");
            Assert.False(host.Registry.RegisterPlayer(dup));
            var ninth = new GameObject("ninth").AddComponent<BotPlayerBehaviour>();
            ninth.Configure(20000);
            Assert.False(host.Registry.RegisterPlayer(ninth));
            host.Registry.UnregisterPlayer(12345);
        });
        Assert.Equal(8, host.Players.Length);
        Assert.Equal(joins, host.Run(() => host.Queue.PendingCount));
        var errors = host.Device.Errors.Select(e => e.Message).ToArray();
        Assert.Contains("[NetworkPlayersController.RegisterPlayer] Player with id 10003 already registered", errors);
        Assert.Contains(NetworkPlayersController.FullError, errors);
        Assert.Contains("[NetworkPlayersController.UnregisterPlayer] Player with id 12345 does not exists", errors);
    }

    [Fact]
    public void Joins_and_leaves_are_queued_as_game_messages_at_the_end_of_the_host_queue()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var kinds = new List<(GameMessageKind, int)>();
        // A join is identified through its player and a leave through the id it carries. Another
        // kind of message would add an entry with -1 and break the exact comparison.
        host.Run(() => host.Queue.OnGameMessage += m => kinds.Add(((GameMessageKind)m.GetMessageKind(), m switch
        {
            PlayerJoinGameMsg j => j.Player.ConnectionId,
            PlayerLeaveGameMsg l => l.ConnectionId,
            _ => -1,
        })));
        Gamepad(host, 0);
        // Clearing also posts a leave for the removed pad. The frame stepped next lets the queue
        // deliver both messages, in the order they were posted.
        host.Run(() => host.Registry.ClearPlayers());
        rig.Frames(1);
        Assert.Equal([(GameMessageKind.PlayerJoin, 10000), (GameMessageKind.PlayerLeave, 10000)], kinds);
        Assert.Empty(host.Players);
    }

    [Fact]
    public void With_every_icon_taken_the_next_player_has_no_icon_key()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        host.Run(() =>
        {
            // Each call reserves the icon it returns, so one call per configured icon empties the
            // pool and the next call gives null. Registering a pad afterwards still succeeds, only
            // without an icon.
            foreach (var icon in GameDataController.DoesInstanceExist()!.GameConfig!.PlayerIcons!) Assert.NotNull(host.Registry.GetRandomPlayerIconAddressAvailable());
            Assert.Null(host.Registry.GetRandomPlayerIconAddressAvailable());
        });
        Gamepad(host, 0);
        Assert.Null(host.Player(10000).PlayerIconAddress);
    }

    [Fact]
    public void Slots_go_lowest_first_and_a_freed_slot_is_taken_again()
    {
        using var rig = PartyRig.WithHost();
        var registry = rig.Host.Registry;
        rig.Host.Run(() =>
        {
            Assert.Equal([0, 1, 2], new[] { registry.GetNextPlayerIndexAvailable(), registry.GetNextPlayerIndexAvailable(), registry.GetNextPlayerIndexAvailable() });
            // With 0, 1 and 2 handed out, releasing 1 makes it the lowest free slot again.
            // Releasing 99, which is no slot, has no effect on the next answer.
            registry.ReleasePlayerIndex(1);
            registry.ReleasePlayerIndex(99);
            Assert.Equal(1, registry.GetNextPlayerIndexAvailable());
            // Takes slots 3 to 7, which completes the eight together with 0, 1 and 2, so the
            // following request returns -1.
            for (var i = 3; i < 8; i++) registry.GetNextPlayerIndexAvailable();
            Assert.Equal(-1, registry.GetNextPlayerIndexAvailable());
        });
    }

    [Fact]
    public void The_local_player_is_set_once_and_only_read_on_a_client()
    {
        using var rig = PartyRig.WithHost();
        var phone = rig.JoinPhone("Ana");
        var id = phone.Local!.ConnectionId;
        // Joining has already set the phone's local player, so even the same id is refused, and
        // the error shows equal new and old ids.
        phone.Run(() => phone.Registry.SetLocalPlayerId(id));
        Assert.Contains(phone.Device.Errors, e => e.Message == $"[NetworkPlayersController.SetLocalPlayerId] Local player was already set for client: new ID: {id}, old ID: {id}");
        var host = rig.Host;
        Gamepad(host, 0);
        host.Run(() =>
        {
            // On the host the local player stays null even when the id given belongs to a
            // registered player.
            host.Registry.SetLocalPlayerId(10000);
            Assert.Null(host.Registry.GetLocalPlayer());
        });
    }

    [Fact]
    public void Round_scores_add_to_the_total_and_the_round_delta()
    {
        using var rig = PartyRig.WithHost();
        var pad = Gamepad(rig.Host, 0);
        var player = rig.Host.Player(10000);
        player.Score = 10;
        // Only points added this way count towards the round delta: 10 was assigned directly, so
        // adding 5 gives a total of 15 and a delta of 5.
        player.AddRoundScore(5);
        Assert.Equal((15, 5), (player.Score, player.RoundScoreDelta));
        rig.Host.Run(() =>
        {
            // Input longer than 1 is scaled back to unit length: (3, 4) has length 5 and becomes
            // (0.6, 0.8). The second vector has length 0.5 and is kept as it is, and the index
            // cast from 2 changes neither stick.
            pad.SetAnalogInput(AnalogInputIndex.Analog1, new Vector2(3, 4));
            pad.SetAnalogInput(AnalogInputIndex.Analog2, new Vector2(0.3f, 0.4f));
            pad.SetAnalogInput((AnalogInputIndex)2, new Vector2(1, 0));
        });
        Assert.Equal((new Vector2(0.6f, 0.8f), new Vector2(0.3f, 0.4f)), (pad.Analog1Input, pad.Analog2Input));
    }

    [Fact]
    public void A_bot_refuses_leadership_and_a_bot_without_a_slot_has_no_name_colour_icon_or_model()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        host.Run(() =>
        {
            // Reserves all eight slots without registering anyone. The registry therefore still
            // accepts the bot but has no index to give it, which leaves its name, icon, model and
            // colour empty.
            for (var i = 0; i < 8; i++) host.Registry.GetNextPlayerIndexAvailable();
            var bot = new GameObject("bot").AddComponent<BotPlayerBehaviour>();
            bot.Configure(20000);
            var changes = new List<PlayerDataType>();
            bot.OnPlayerDataChanged += (_, t) => changes.Add(t);
            Assert.True(host.Registry.RegisterPlayer(bot));
            Assert.Equal(("", null, null, Vector4.Zero), (bot.PlayerName, bot.PlayerIconAddress, bot.PlayerModelAddress, bot.PlayerColor));
            // The list has been collecting since before the registration, so its single
            // LeaderStatus entry covers the registration and this refused call together.
            bot.SetLeaderStatus(true);
            Assert.False(bot.IsLeader);
            Assert.Equal([PlayerDataType.LeaderStatus], changes);
        });
    }
}
