/*
 * Covers the players that the host creates itself: bots and gamepads. Tests call the controllers'
 * lobby handlers directly, change pad state through the device's input, and run frames so that the
 * change is noticed. Results are read from the host's player list, where bots have ids from 20000,
 * pads have ids from 10000, and both share the eight seats with phones. Lobby creation has to come
 * first, because neither kind can join before it.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Party.Players;

namespace Lounge.Tests.Party.Players;

public sealed class BotsAndGamepadsTests
{
    private static BotPlayersController Bots(PartyDevice host) => host.Run(() => BotPlayersController.DoesInstanceExist()!);

    private static JoystickPlayersController Gamepads(PartyDevice host) => host.Run(() => JoystickPlayersController.DoesInstanceExist()!);

    /// <summary>
    /// Bots(host) itself goes through Run, so Run is nested here and has to allow that.
    /// </summary>
    private static void AddBot(PartyDevice host) => host.Run(() => Bots(host).AddBotPlayer());

    /// <summary>
    /// This only changes the pad's state. A join, a leave or an input flag shows up after the test
    /// has run frames.
    /// </summary>
    private static void Pad(PartyDevice host, int pad, Action<GamepadState> set) => host.Run(() => set(host.Device.Runtime.Input.GetGamepad(pad)));

    [Fact]
    public void Bots_get_ids_from_20000_names_from_the_configuration_and_never_lead_and_the_first_phone_leads()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        // No lobby exists yet, so this request adds nobody.
        AddBot(host);
        Assert.Empty(host.Players);
        host.Run(() => Bots(host).OnLobbyCreated(true, default));
        AddBot(host);
        AddBot(host);
        AddBot(host);
        Assert.Equal([20000, 20001, 20002], host.Players.Select(p => p.ConnectionId));
        Assert.All(host.Players, p => Assert.True(p.IsBot && p.IsMobile && !p.IsLeader));
        var names = host.Run(() => Bots(host).BotBaseConfigs.Select(c => c.Name).ToHashSet());
        Assert.All(host.Players, p => Assert.Contains(p.PlayerName, names));
        Assert.Equal(3, host.Players.Select(p => p.PlayerName).Distinct().Count());
        Assert.Equal([0, 1, 2], host.Players.Select(p => (int)p.PlayerIndex));

        // Removing the middle bot shows that the lowest free id and seat are filled again: the
        // next bot gets 20001 and index 1, not 20003 and index 3.
        host.Run(() => Bots(host).RemoveBotPlayer(20001));
        AddBot(host);
        Assert.Contains(host.Players, p => p.ConnectionId == 20001 && p.PlayerIndex == 1);

        var phone = rig.JoinPhone("Ana");
        var onHost = host.Player(phone.ClientId);
        Assert.True(onHost.IsLeader);
        // Bots hold seats 0 to 2, so the phone takes seat 3 and leads all the same.
        Assert.Equal(3, onHost.PlayerIndex);
        // Even a direct request to make a bot the leader leaves its status unchanged.
        host.Run(() => host.Registry.SetPlayerLeaderStatus(host.Player(20000), true));
        Assert.False(host.Player(20000).IsLeader);

        // Leaving the lobby removes the bots only; the phone stays in the list.
        host.Run(() => Bots(host).OnLobbyExited("ROOM", true, default));
        Assert.Equal([phone.ClientId], host.Players.Select(p => p.ConnectionId));
        Assert.Equal(0, Bots(host).PlayersCount);
        host.Device.AssertNoErrors();
    }

    [Fact]
    public void With_six_phones_only_two_bots_fit_and_unnamed_bots_are_numbered()
    {
        using var rig = PartyRig.WithHost();
        for (var i = 0; i < 6; i++) rig.JoinPhone("P" + i);
        var host = rig.Host;
        host.Run(() =>
        {
            Bots(host).OnLobbyCreated(true, default);
            // Replaces the configured bots with a single name, so a second bot has none left to
            // take.
            Bots(host).OnBotsConfigTextLoaded("""[{"Name":"Ada"}]""", "BotsBaseConfig");
        });
        // Four are requested, but six phones leave two of the eight seats, so the last two
        // requests add nobody.
        for (var i = 0; i < 4; i++) AddBot(host);
        Assert.Equal(8, host.Players.Length);
        // Sorted by ordinal so the check does not depend on list order. The bot without a
        // configured name has id 20001 and is called "Bot2".
        Assert.Equal(["Ada", "Bot2"], host.Players.Where(p => p.IsBot).Select(p => p.PlayerName).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Gamepads_join_in_a_lobby_with_ids_from_10000_named_guest_and_numbered_and_leave_when_lost()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        Pad(host, 0, p => p.SetConnected(true));
        Pad(host, 1, p => p.SetConnected(true));
        // Pressed before a lobby exists, so it must not create a player.
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(2);
        Assert.Empty(host.Players);

        host.Run(() => Gamepads(host).OnLobbyCreated(true, default));
        // The button is still down from before the lobby, so it is released for a frame to make
        // the next press a new one.
        Pad(host, 0, p => p.SetButton(GamepadButton.South, false));
        rig.Frames(1);
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(2);
        // A different button is used on the second pad, to show that joining is not tied to South.
        Pad(host, 1, p => p.SetButton(GamepadButton.East, true));
        rig.Frames(2);
        var players = host.Players;
        Assert.Equal([10000, 10001], players.Select(p => p.ConnectionId));
        Assert.Equal(["Guest", "Guest2"], players.Select(p => p.PlayerName));
        Assert.All(players, p => Assert.False(p.IsMobile || p.IsBot));
        Assert.True(players[0].IsLeader);
        Assert.Equal(2, Gamepads(host).PlayersCount);

        // Losing the leading pad removes its player and passes the lead to the remaining one.
        Pad(host, 0, p => p.SetConnected(false));
        rig.Frames(2);
        Assert.Equal([10001], host.Players.Select(p => p.ConnectionId));
        Assert.True(host.Player(10001).IsLeader);
        Pad(host, 0, p => p.SetConnected(true));
        rig.Frames(1);
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(2);
        // The returning pad gets its old id 10000 back. The ids are sorted because its place in
        // the list may differ after rejoining.
        Assert.Equal([10000, 10001], host.Players.Select(p => p.ConnectionId).Order());

        host.Run(() => Gamepads(host).OnLobbyExited("ROOM", true, default));
        rig.Frames(1);
        Assert.Empty(host.Players);
        // The leading gamepad's presses reach the menu input, and this host shows no interface to select.
        host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }

    [Fact]
    public void Gamepad_buttons_set_and_clear_flags_on_press_and_release_only()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        host.Run(() => Gamepads(host).OnLobbyCreated(true, default));
        Pad(host, 0, p => p.SetConnected(true));
        // This press makes the pad join. The recorder is attached afterwards, so the first value
        // it sees is the 0 from releasing Start.
        Pad(host, 0, p => p.SetButton(GamepadButton.Start, true));
        rig.Frames(2);
        var player = host.Player(10000);
        var seen = new List<int>();
        host.Run(() => player.PlayerBehaviour!.OnPlayerInputActionChanged += (_, a) => seen.Add((int)a));
        Pad(host, 0, p => p.SetButton(GamepadButton.Start, false));
        rig.Frames(1);
        Pad(host, 0, p => p.SetButton(GamepadButton.DpadUp, true));
        rig.Frames(1);
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(3);
        Pad(host, 0, p => p.SetButton(GamepadButton.South, false));
        Pad(host, 0, p => p.SetButton(GamepadButton.DpadUp, false));
        rig.Frames(2);
        // Up sets 1 and South adds 16, giving 17. Both are released in the same frame, yet are
        // reported one by one: 16 once Up is cleared, then 0. The three frames with both held add
        // no entries.
        Assert.Equal([0, 1, 17, 16, 0], seen);

        // In a game's map the stick goes to the analog input only; the menu map's release cleared what it held.
        host.Run(() => Gamepads(host).SwitchAllPlayersActionMap("DefaultGame"));
        Pad(host, 0, p => p.SetAxis(GamepadAxis.LeftY, -0.9f));
        rig.Frames(1);
        // The vertical axis changes sign on the way: -0.9 on the pad arrives as +0.9.
        Assert.Equal(new Vector2(0, 0.9f), player.PlayerBehaviour!.Analog1Input);
        // The list is unchanged, so moving the stick in this map raises no action flags.
        Assert.Equal([0, 1, 17, 16, 0], seen);
        host.Device.AssertNoErrors(ServerInputController.NoSelectionError);
    }

    [Fact]
    public void Gamepad_players_take_the_hosts_nickname_and_follow_its_changes_numbered()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        var profile = host.Run(() =>
        {
            var p = new Lounge.Engine.GameObject("profile").AddComponent<LocalPlayerProfileController>();
            p.SetLocalPlayerName("Rita");
            Gamepads(host).OnLobbyCreated(true, default);
            return p;
        });
        for (var pad = 0; pad < 2; pad++)
        {
            var index = pad;
            Pad(host, index, p => p.SetConnected(true));
            Pad(host, index, p => p.SetButton(GamepadButton.South, true));
            rig.Frames(2);
        }
        Assert.Equal(["Rita", "Rita2"], host.Players.Select(p => p.PlayerName));
        host.Run(() => profile.SetLocalPlayerName("Zé"));
        // While joining, the first pad got the bare nickname and only the second a number. A
        // change of nickname numbers both, starting from 1.
        Assert.Equal(["Zé1", "Zé2"], host.Players.Select(p => p.PlayerName));
    }

    [Fact]
    public void A_bot_renamed_after_creation_keeps_its_name_used_with_a_warning_at_removal()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        host.Run(() =>
        {
            Bots(host).OnLobbyCreated(true, default);
            Bots(host).OnBotsConfigTextLoaded("""[{"Name":"Ada"},{"Name":"Bia"}]""", "BotsBaseConfig");
            Bots(host).AddBotPlayer();
            Bots(host).AddBotPlayer();
            var renamed = Bots(host).GetPlayer(20000)!;
            // The new name matches no configured entry, so the removal below cannot find which one
            // to free, and "Ada" stays marked as used.
            renamed.PlayerName = "Other";
            Bots(host).RemoveBotPlayer(20000);
            Bots(host).AddBotPlayer();
            // Id 20000 is free again, but "Ada" and "Bia" both count as used, so the new bot gets
            // a numbered name.
            Assert.Equal("Bot1", Bots(host).GetPlayer(20000)!.PlayerName);
        });
        Assert.Contains(host.Device.Log.Entries, e => e.Message == "[BotPlayersController.RemoveBotPlayer] BotPlayer with id 20000 does not exists in _usedBotConfigs");
    }

    [Fact]
    public void A_pad_refused_by_a_full_room_joins_once_a_seat_is_free()
    {
        using var rig = PartyRig.WithHost();
        var host = rig.Host;
        host.Run(() =>
        {
            Bots(host).OnLobbyCreated(true, default);
            Gamepads(host).OnLobbyCreated(true, default);
            // Eight bots fill every seat, with ids 20000 to 20007 on indexes 0 to 7.
            for (var i = 0; i < 8; i++) Bots(host).AddBotPlayer();
        });
        Pad(host, 0, p => p.SetConnected(true));
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(2);
        Assert.DoesNotContain(host.Players, p => p.ConnectionId == 10000);
        host.Run(() => Bots(host).RemoveBotPlayer(20003));
        // The refused press does not count later: the button is let go for a frame and pressed
        // again once the seat is free.
        Pad(host, 0, p => p.SetButton(GamepadButton.South, false));
        rig.Frames(1);
        Pad(host, 0, p => p.SetButton(GamepadButton.South, true));
        rig.Frames(2);
        // Bot 20003 sat at index 3, and the pad takes over that seat.
        Assert.Equal(3, host.Player(10000).PlayerIndex);
    }
}
