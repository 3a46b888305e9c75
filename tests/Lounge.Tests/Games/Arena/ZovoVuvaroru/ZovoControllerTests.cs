/*
 * Runs matches on a host with phones and checks how the game controller reacts to picks, joins,
 * departures, pauses and round ends. A pick starts as an event on a phone, crosses to the host
 * while frames are advanced, and is judged there against the player's open upgrade offer; the
 * result is read back as score, weapon values and log lines. Each test gets a fresh match from
 * ZovoRig.Match and stops the waves first where the fight would disturb the readings. Round
 * changes are forced through the waves or the game state, after which the test waits for the next
 * waves to run.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

/// <summary>The host controller: upgrade picks from phones, the round's single finish, players joining and leaving, the round overlay.</summary>
public sealed class ZovoControllerTests
{
    /// <summary>
    /// Options 3 and -1 lie just outside the known options 0 to 2. Option 0 scores but leaves the
    /// range at 8 because it improves something else, while option 1 takes the range from 8 to 9.
    /// </summary>
    public static TheoryData<bool, int, int, float> Picks => new()
    {
        // Offered?, the option sent, the score after it, the weapon's range after it (8 to start with).
        { false, 1, 0, 8f },
        { true, 1, 1, 9f },
        { true, 3, 0, 8f },
        { true, -1, 0, 8f },
        { true, 0, 1, 8f },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_phones_upgrade_pick_counts_only_for_an_offered_upgrade_and_a_known_option(bool offered, int option, int score, float range)
    {
        using var rig = ZovoRig.Match(2, out var phones);
        rig.Host.Run(() => rig.Waves.StopWaves());
        var player = phones[0].OnHost(rig.Host);
        var avatar = rig.Avatar(player);
        if (offered) rig.Host.Run(() => rig.Game.OfferUpgrade(player));
        // The event is sent directly instead of through a button, since a phone without an offer
        // shows no buttons and no button stands for 3 or -1.
        phones[0].Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)ZovoVuvaroruEventsEnum.UpgradeOptionSelected, option));
        rig.Frames(10);
        Assert.Equal((score, range), rig.Host.Run(() => (player.Score, avatar.ActiveWeapon!.Range)));
        // A refused pick leaves an open offer standing, so the player can still choose; an
        // accepted one uses it up. Without an offer there is none afterwards either.
        Assert.Equal(offered && score == 0, rig.Host.Run(() => rig.Game.HasUpgradeOffer(player)));
        // A refusal has to leave exactly one log line and an accepted pick none, which shows that
        // the single event was judged once.
        var refusals = rig.Host.Device.Log.Entries.Count(e => e.Message.Contains("Dropped the upgrade", StringComparison.Ordinal));
        Assert.Equal(score == 0 ? 1 : 0, refusals);
    }

    [Fact]
    public void An_offer_shows_the_phones_upgrade_buttons_and_a_tap_upgrades_the_weapon_and_hides_them_under_the_open_controller()
    {
        using var rig = ZovoRig.Match(2, out var phones);
        rig.Host.Run(() => rig.Waves.StopWaves());
        var player = phones[0].OnHost(rig.Host);
        var avatar = rig.Avatar(player);
        var cooldown = rig.Host.Run(() => avatar.ActiveWeapon!.CooldownDuration);
        rig.Host.Run(() => rig.Game.OfferUpgrade(player));
        rig.Harness.RunUntilOrFail(() => phones[0].UpgradeScreen is { UpgradeButtonsShown: true }, "the upgrade buttons");
        // The other phone has the same screen open, so this shows that an offer reaches just the
        // player it was made to.
        Assert.False(phones[1].Run(() => phones[1].UpgradeScreen!.UpgradeButtonsShown));

        // The enum's value is the index into the button array, so the order of the buttons has to
        // follow the enum.
        phones[0].Run(() => phones[0].UpgradeScreen!.UpgradeButtons[(int)ZovoVuvaroruUpgrade.FireRate].OnClick.Invoke());
        // No frame has run since the tap: the phone hides its buttons by itself and does not wait
        // for the host's answer.
        Assert.False(phones[0].Run(() => phones[0].UpgradeScreen!.UpgradeButtonsShown));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => player.Score) == 1, "the pick scored");
        Assert.Equal(cooldown * ZovoVuvaroruMGC.CooldownFactor, rig.Host.Run(() => avatar.ActiveWeapon!.CooldownDuration), 4);
        rig.Frames(10);
        // The condition is true if the screen is closed, its buttons are showing or its jump
        // button is gone, so asserting false demands an open controller with hidden upgrades and a
        // live jump button.
        Assert.False(phones[0].Run(() => phones[0].UpgradeScreen is not { UpgradeButtonsShown: false } screen || !EngineObject.IsAlive(screen.JumpButton)),
            "the controller stays open with the buttons hidden");
    }

    [Fact]
    public void Every_phone_in_a_round_and_one_joining_it_gets_the_controller_that_walks_and_jumps_its_avatar_until_the_rounds_end()
    {
        using var rig = ZovoRig.Match(2, out var phones, rounds: 3);
        rig.Host.Run(() => rig.Waves.StopWaves());
        rig.Harness.RunUntilOrFail(() => phones.All(p => p.UpgradeScreen is { UpgradeButtonsShown: false }), "the controllers at the round's start");
        var cy = rig.JoinPhone("Cy");
        rig.Harness.RunUntilOrFail(() => cy.UpgradeScreen is not null, "the joiner's controller");

        var (walker, still) = (rig.Avatar(phones[0].OnHost(rig.Host)), rig.Avatar(phones[1].OnHost(rig.Host)));
        Vector3 At(ZovoVuvaroruScenePlayer a) => rig.Host.Run(() => a.CharacterController!.Transform.Position);
        // Lets the avatars settle before their starting points are taken, so that a fall or a late
        // move is not counted as walking.
        rig.Seconds(1);
        var (from, stillFrom) = (At(walker), At(still));
        // Keys are pressed on the phone's own device, so the walk and the jump below go the full
        // way from phone input to the avatar on the host.
        var keys = phones[0].Device.Runtime.Input;
        keys.SetKey(Lounge.Engine.Input.Key.W, true);
        rig.Seconds(1);
        keys.SetKey(Lounge.Engine.Input.Key.W, false);
        Assert.True(from.Z - At(walker).Z > 1f, "the stick's up walks away from the camera: " + from + " to " + At(walker));
        // Height is left out of the distance, so only movement across the ground counts against
        // the avatar whose phone is idle.
        Assert.True(Vector2.Distance(new(stillFrom.X, stillFrom.Z), new(At(still).X, At(still).Z)) < 0.05f, "the other avatar stays");

        var ground = At(walker).Y;
        var top = ground;
        keys.SetKey(ZovoVuvaroruClientScreen.JumpKey, true);
        // The peak lies somewhere between press and landing, so the height is sampled each frame
        // and the highest value kept.
        for (var i = 0; i < 30; i++)
        {
            rig.Frames(1);
            top = MathF.Max(top, At(walker).Y);
        }
        keys.SetKey(ZovoVuvaroruClientScreen.JumpKey, false);
        Assert.True(top - ground > 0.2f, "the jump button jumps: " + ground + " to " + top);

        rig.Host.Run(() => rig.Game.SetGameState(ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveFinished));
        // Cy joined after the match was set up and is not in the phones array, hence the separate
        // check here and at the next round.
        rig.Harness.RunUntilOrFail(() => phones.All(p => p.UpgradeScreen is null) && cy.UpgradeScreen is null, "the controllers closed at the round's end");
        rig.WaitForWaves("the second round's waves", 60 * 30);
        rig.Harness.RunUntilOrFail(() => phones.All(p => p.UpgradeScreen is not null) && cy.UpgradeScreen is not null, "the controllers at the next round");
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// The same payload is given twice. The first opening ignores it and starts hidden; the second
    /// shows the buttons for the first payload and hides them for the other two. Text that cannot
    /// be parsed counts as hidden and must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"e\":true,\"t\":\"x\"}", false, true)]
    [InlineData("{\"e\":false,\"t\":\"x\"}", false, false)]
    [InlineData("not json", false, false)]
    public void The_first_opening_of_the_upgrade_screen_starts_hidden_and_a_later_one_follows_its_payload(string payload, bool first, bool later)
    {
        using var rig = ZovoRig.Match(2, out var phones);
        var player = phones[0].OnHost(rig.Host);
        rig.Host.Run(() => rig.Game.OfferUpgrade(player));
        rig.Harness.RunUntilOrFail(() => phones[0].UpgradeScreen is not null, "the upgrade screen");
        var (a, b) = phones[0].Run(() =>
        {
            var screen = phones[0].UpgradeScreen!;
            // The match has already opened this screen, so the flag is cleared to make the next
            // SetupScreen call count as a first opening.
            screen.IsScreenConfigured = false;
            screen.SetupScreen(payload);
            var shownFirst = screen.UpgradeButtonsShown;
            screen.SetupScreen(payload);
            return (shownFirst, screen.UpgradeButtonsShown);
        });
        Assert.Equal((first, later), (a, b));
    }

    [Fact]
    public void Two_picks_on_one_offer_score_once()
    {
        using var rig = ZovoRig.Match(2, out var phones);
        var player = phones[0].OnHost(rig.Host);
        rig.Host.Run(() => rig.Game.OfferUpgrade(player));
        // Both picks leave the phone in one step, before the host can answer the first. The first
        // uses up the offer, so the second finds none and adds no score.
        phones[0].Run(() =>
        {
            ClientMiniGameController.Instance!.SendEventToServer((int)ZovoVuvaroruEventsEnum.UpgradeOptionSelected, 2);
            ClientMiniGameController.Instance!.SendEventToServer((int)ZovoVuvaroruEventsEnum.UpgradeOptionSelected, 2);
        });
        rig.Frames(10);
        Assert.Equal(1, rig.Host.Run(() => player.Score));
    }

    [Fact]
    public void A_round_ends_once_however_often_its_end_is_signalled_and_the_next_round_starts_the_next_wave()
    {
        using var rig = ZovoRig.Match(2, out _, rounds: 3);
        // Recording starts while the first round is already running, so the single RoundStart
        // counted below is the second round's.
        var kinds = rig.RecordKinds();
        var wave = rig.Host.Run(() => rig.Waves.WaveNumber);
        // Ends the round three times in one host step, twice through the waves and once through
        // the state. Were each signal acted on, there would be more than one RoundFinish and the
        // wave number could move by more than one.
        rig.Host.Run(() =>
        {
            rig.Waves.EndWaves();
            rig.Waves.EndWaves();
            rig.Game.SetGameState(ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveFinished);
        });
        rig.WaitForWaves("the second round's waves", 60 * 30);
        Assert.Equal(1, kinds.Count(k => k == GameMessageKind.RoundFinish));
        Assert.Equal(1, kinds.Count(k => k == GameMessageKind.RoundStart));
        Assert.Equal(wave + 1, rig.Host.Run(() => rig.Waves.WaveNumber));
        // Avatars must be given control again in the new round, or the players would stand still
        // in it.
        Assert.All(rig.Players, p => Assert.True(rig.Host.Run(() => rig.Avatar(p).MiniGameAllowsControl)));
    }

    [Fact]
    public void A_player_joining_during_the_waves_can_move_at_once_and_one_leaving_keeps_a_stale_entry_the_enemies_skip()
    {
        using var rig = ZovoRig.Match(2, out var phones);
        var cy = rig.JoinPhone("Cy");
        var cyPlayer = cy.OnHost(rig.Host);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Game.ScenePlayers.ContainsKey(cyPlayer)), "Cy's avatar");
        Assert.True(rig.Host.Run(() => rig.Game.ScenePlayers[cyPlayer]!.MiniGameAllowsControl));

        var bo = phones[1].OnHost(rig.Host);
        phones[1].Run(() => phones[1].Net.Controller.StopClient());
        // The dictionary entry outlives the avatar, so the wait asks whether the object is alive
        // and not whether the key is missing. Code that walks ScenePlayers has to make the same
        // check.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !EngineObject.IsAlive(rig.Game.ScenePlayers[bo])), "Bo's avatar gone");
        Assert.True(rig.Host.Run(() => rig.Game.ScenePlayers.ContainsKey(bo)));
        rig.Frames(30);
        rig.Host.Run(() =>
        {
            foreach (var enemy in rig.Waves.EnemiesAlive)
            {
                // Forces a fresh choice now, so the assertion does not depend on when an enemy
                // would next look for a target by itself.
                enemy.RefreshTarget();
                Assert.True(EngineObject.IsAlive(enemy.CurrentTarget));
            }
        });
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void The_pause_menu_holds_the_waves_the_enemies_and_the_rounds_clock()
    {
        using var rig = ZovoRig.Match(2, out _, roundTime: 20);
        rig.Seconds(4);
        rig.Host.Run(() => rig.Game.TryOpenPauseScreen());
        rig.Frames(5);
        Assert.True(rig.Host.Run(() => rig.Game.IsPaused));
        // ToArray takes the positions at this moment. A lazy query would be evaluated at the
        // comparison and would then show the later positions on both sides.
        var before = rig.Host.Run(() => (rig.Waves.EnemiesAlive.Count, rig.Waves.EnemiesAlive.Select(e => e.Transform.Position).ToArray(), rig.Game.RoundElapsed));
        // Thirty seconds is longer than the 20-second round, so a clock that kept running would
        // have ended the round and changed the state checked at the end.
        rig.Seconds(30);
        var after = rig.Host.Run(() => (rig.Waves.EnemiesAlive.Count, rig.Waves.EnemiesAlive.Select(e => e.Transform.Position).ToArray(), rig.Game.RoundElapsed));
        Assert.Equal(before.Item1, after.Item1);
        Assert.Equal(before.Item2, after.Item2);
        Assert.Equal(before.Item3, after.Item3, 2);
        Assert.Equal(ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive, rig.Host.Run(() => rig.Game.CurrentGameState));
    }

    public static TheoryData<float, int?> Closest => new()
    {
        // Avatars at (-4, 0, 0) and (4, 0, 0); from (x, 0, 0): the nearer, the first in the map on a tie, none when both are down (-1).
        { -3f, 0 },
        { 3f, 1 },
        { 0f, 0 },
        { 100f, 1 },
        { 0f, null },
    };

    /// <summary>
    /// From x = 3 the distances are 7 and 1, so the second avatar is found. At x = 0 both are 4
    /// away and the first one wins, unlike an enemy's own targeting, which takes the later avatar
    /// on a tie.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closest))]
    public void The_closest_standing_avatar_is_found_from_any_point(float x, int? expected)
    {
        using var rig = ZovoRig.Match(2, out _);
        rig.Host.Run(() => rig.Waves.StopWaves());
        var players = rig.Players;
        var a = rig.Avatar(players[0]);
        var b = rig.Avatar(players[1]);
        rig.Place(a, new Vector3(-4, 0, 0));
        rig.Place(b, new Vector3(4, 0, 0));
        if (expected is null) rig.Host.Run(() =>
        {
            // Damage equal to the full health brings an avatar down, and a downed avatar no longer
            // counts as a result.
            a.TryApplyDamage(a.Health, Vector3.Zero);
            b.TryApplyDamage(b.Health, Vector3.Zero);
        });
        var found = rig.Host.Run(() => rig.Game.GetClosestAlivePlayer(new Vector3(x, 0, 0)));
        Assert.Same(expected switch { 0 => a, 1 => b, _ => null }, found);
    }

    /// <summary>
    /// Fractions are cut off and not rounded, so 59.9 shows 00:59. 3725 seconds are 1 hour, 2
    /// minutes and 5 seconds, of which 02:05 is shown.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59.9, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3725, "02:05")]
    public void The_round_time_shows_minutes_and_seconds_with_the_hours_dropped(double seconds, string shown) =>
        Assert.Equal(shown, ZovoVuvaroruRoundScreen.FormatRoundTime(seconds));

    [Fact]
    public void The_round_overlay_shows_the_time_since_the_rounds_start_and_the_kills_of_every_round_so_far()
    {
        using var rig = ZovoRig.Match(2, out _, rounds: 3);
        var screen = rig.Host.Run(() => EngineObject.FindFirstObjectByType<ZovoVuvaroruRoundScreen>()!);
        Assert.True(rig.Host.Run(() => screen.IsScreenVisible));
        // The half second keeps the reading away from a change of second, so a frame more or less
        // does not alter the text.
        rig.Seconds(5.5);
        Assert.Equal("00:05", rig.Host.Run(() => screen.RoundTimeText));
        // Spawning and killing an enemy by hand makes sure there is a kill to show. The newest
        // enemy is the last in the list.
        var kills = rig.Host.Run(() =>
        {
            rig.Waves.SpawnEnemy();
            rig.Waves.EnemiesAlive[^1].SetEnemyDead();
            return rig.Waves.EnemiesKilled;
        });
        Assert.True(kills > 0);
        Assert.Equal(Text(kills), rig.Host.Run(() => screen.KillCountText));

        rig.Host.Run(() => rig.Waves.EndWaves());
        rig.Harness.RunUntilOrFail(() => !rig.Host.Run(() => screen.IsScreenVisible), "the overlay hidden at the round's end");
        rig.WaitForWaves("the second round", 60 * 30);
        Assert.True(rig.Host.Run(() => screen.IsScreenVisible));
        Assert.Equal("00:00", rig.Host.Run(() => screen.RoundTimeText));
        // The count is read again, since more kills may have come in after the first reading. The
        // time restarts with the round, but the kills carry over.
        var total = rig.Host.Run(() => rig.Waves.EnemiesKilled);
        Assert.True(total >= kills);
        Assert.Equal(Text(total), rig.Host.Run(() => screen.KillCountText));
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
