/*
 * Puts balls, players and the clock of a running match into chosen situations and checks how the
 * host's round logic answers. Most tests start from SumoRig.Match, which returns with the first
 * round in play, then move a ball or stop a phone's client and let frames or seconds pass. The
 * number of players matters: with two, one loss ends the round, while three keep it going.
 * Messages are recorded only from the call to RecordKinds on, so where that call stands decides
 * what the later checks cover.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>The round's rules on the host: who is out, how a round ends, players leaving and joining, the round's end presentation.</summary>
public sealed class SumoRoundRulesTests
{
    /// <summary>
    /// The second and fourth rows differ only in how far out they are: √(7² + 1²) is about 7.07 and
    /// √(10.2² + 1²) about 10.25. The third is just 6 from the centre on the ground, but its height
    /// of 8.5 brings it to √(36 + 72.25), about 10.4, and so out.
    /// </summary>
    public static TheoryData<Vector3, bool> Places => new()
    {
        // High above the centre is still on the arena; the distance counts the height too.
        { new Vector3(0, 8f, 0), false },
        { new Vector3(7f, 1f, 0), false },
        { new Vector3(6f, 8.5f, 0), true },
        { new Vector3(10.2f, 1f, 0), true },
        { new Vector3(0, 1f, -10.2f), true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_ball_is_out_when_farther_than_the_arena_radius_from_the_centre_height_included(Vector3 place, bool outside)
    {
        // Three players, so that one ball out doesn't finish the round and bring on its end
        // handling.
        using var rig = SumoRig.Match(3, out _);
        var first = rig.Players[0];

        rig.Place(first, place);
        rig.Frames(1);

        Assert.Equal(outside, rig.Host.Run(() => first.IsDefeated));
    }

    [Fact]
    public void Two_balls_out_in_one_frame_with_two_left_defeat_the_first_in_the_matchs_order_and_the_other_wins_back_at_its_start()
    {
        using var rig = SumoRig.Match(2, out _);
        var (first, second) = (rig.Players[0], rig.Players[1]);
        // Taken before the balls are moved, as the place the winner must be back at.
        var start = rig.Host.Run(() => rig.Ball(second).SpawnPoint!.Transform.Position);

        rig.Place(first, new Vector3(11f, 1f, 0));
        rig.Place(second, new Vector3(-11f, 1f, 0));
        rig.Frames(1);

        // Balls are judged one after another in the match's order. The first one's defeat leaves a
        // single player, who wins the round before its own place outside can count against it.
        Assert.Equal((true, false), rig.Host.Run(() => (first.IsDefeated, second.IsDefeated)));
        Assert.Equal((0, 1), rig.Host.Run(() => (first.Score, second.Score)));
        Assert.Equal(GameResultType.Win, rig.Host.Run(() => rig.Game.RoundResultType));
        Assert.True(Vector3.Distance(start, rig.Host.Run(() => rig.Ball(second).Body!.Position)) < 0.2f);
    }

    [Fact]
    public void A_round_whose_time_runs_out_with_three_balls_is_a_draw_and_the_next_round_follows_three_real_seconds_later()
    {
        using var rig = SumoRig.Match(3, out _);
        var kinds = rig.RecordKinds();

        // The round lasts 60 seconds by Match's default, so this goes just past its end.
        rig.Seconds(60.1);

        Assert.Equal(SumoMGC.ActionRoundState.EndOfMatch, rig.Host.Run(() => rig.Game.CurrentActionRoundState));
        Assert.Equal(GameResultType.Draw, rig.Host.Run(() => rig.Game.RoundResultType));
        Assert.All(rig.Players, p => Assert.Equal(0, rig.Host.Run(() => p.Score)));
        // In a draw nobody stays on show: each ball is transparent, its ring is off and physics no
        // longer moves it.
        Assert.All(rig.Players, p => Assert.Equal((0f, true, false), rig.Host.Run(() => (rig.Ball(p).BallAlpha, rig.Ball(p).Body!.IsKinematic, rig.Ball(p).RingShown))));
        // No slow motion for a draw.
        Assert.Equal(1f, rig.Host.Run(() => Time.TimeScale));
        Assert.Empty(kinds);

        // The two waits bracket the pause: no transition may come in the first 2.9 seconds from
        // here, and it must have come after 3.1.
        rig.Seconds(2.9);
        Assert.DoesNotContain(GameMessageKind.RoundFinishTransition, kinds);
        rig.Seconds(0.2);
        Assert.Contains(GameMessageKind.RoundFinishTransition, kinds);
        rig.WaitForMatch("the next round");
        // The whole list is compared, so an extra or repeated message between the two rounds fails
        // as well.
        Assert.Equal([GameMessageKind.RoundFinishTransition, GameMessageKind.RoundFinish, GameMessageKind.RoundStartTransition, GameMessageKind.RoundStart], kinds);
        Assert.DoesNotContain(GameMessageKind.PlayerWon, kinds);
    }

    [Fact]
    public void A_won_round_slows_the_world_in_real_time_shows_the_defeated_then_the_winner_and_restores_the_time_scale()
    {
        using var rig = SumoRig.Match(2, out _);
        var (loser, winner) = (rig.Players[0], rig.Players[1]);

        rig.Place(loser, new Vector3(0, 1f, 10.5f));
        rig.Frames(1);
        Assert.Equal(SumoMGC.DefeatCamera, rig.Host.Run(() => rig.Game.LiveCameraIndex));
        var defeatCamera = rig.Host.Run(() => rig.Game.VirtualCameras[SumoMGC.DefeatCamera]);
        // Compares references: FollowPoint has to give the same object for a ball each time, and
        // the camera must hold that very one.
        Assert.Same(rig.Host.Run(() => SumoMGC.FollowPoint(rig.Ball(loser))), rig.Host.Run(() => defeatCamera.Follow));

        // The waits add up from the defeat: slow motion at 0.8 s, the winner's camera by 1.55 s,
        // normal speed by 1.7 s and the overview by 3.2 s. A step timed by the slowed clock would
        // come too late for its check.
        rig.Seconds(0.8);
        Assert.Equal(SumoMGC.SlowMotionTimeScale, rig.Host.Run(() => Time.TimeScale), 3);
        // While slowed, the world barely moves: the lost ball falls in slow motion.
        Assert.True(rig.Host.Run(() => rig.Ball(loser).Body!.Position.Y) > -1f);
        rig.Seconds(0.75);
        Assert.Equal(SumoMGC.WinnerCamera, rig.Host.Run(() => rig.Game.LiveCameraIndex));
        rig.Seconds(0.15);
        Assert.Equal(1f, rig.Host.Run(() => Time.TimeScale), 3);
        Assert.Same(rig.Host.Run(() => SumoMGC.FollowPoint(rig.Ball(winner))), rig.Host.Run(() => rig.Game.VirtualCameras[SumoMGC.WinnerCamera].Follow));
        Assert.False(rig.Host.Run(() => rig.Ball(winner).RingShown));
        rig.Seconds(1.5);
        Assert.Equal(SumoMGC.OverviewCamera, rig.Host.Run(() => rig.Game.LiveCameraIndex));
    }

    [Fact]
    public void A_player_leaving_defeats_and_removes_its_ball_and_the_defeat_camera_never_follows_the_destroyed_ball()
    {
        using var rig = SumoRig.Match(2, out var phones);
        // The first phone to join is taken to be the first player in the match's order, so
        // stopping phones[0] removes players[0].
        var (leaver, stayer) = (rig.Players[0], rig.Players[1]);

        phones[0].Run(() => phones[0].Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !rig.Game.ScenePlayersMap.ContainsKey(leaver)), "the leaver's ball removed");

        Assert.Equal(1, rig.Host.Run(() => stayer.Score));
        // The leaver's ball is gone by now, yet the camera must still have a live target, neither
        // null nor a destroyed transform.
        var follow = rig.Host.Run(() => rig.Game.VirtualCameras[SumoMGC.DefeatCamera].Follow);
        Assert.NotNull(follow);
        Assert.False(rig.Host.Run(() => follow!.IsDestroyed));
    }

    [Fact]
    public void The_last_phone_leaving_finishes_the_game_with_not_enough_players_and_no_round_finish()
    {
        using var rig = SumoRig.Match(2, out var phones);
        phones[0].Run(() => phones[0].Net.Controller.StopClient());
        // Waits for the state to leave Match first. Otherwise the next wait would be met by the
        // round still running.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Game.CurrentActionRoundState) != SumoMGC.ActionRoundState.Match, "the first round won by the one left");
        rig.WaitForMatch("the second round, alone", 60 * 20);
        // Recorded only now, because the first round was won normally and its finish messages
        // would break the checks below.
        var kinds = rig.RecordKinds();

        phones[1].Run(() => phones[1].Net.Controller.StopClient());
        rig.Harness.RunUntilOrFail(() => kinds.Contains(GameMessageKind.GameFinish), "the game's finish", 60 * 20);

        Assert.Equal(GameResultType.NotEnoughPlayers, rig.Host.Run(() => rig.Game.GameResultType));
        Assert.DoesNotContain(GameMessageKind.RoundFinishTransition, kinds);
        Assert.DoesNotContain(GameMessageKind.PlayerWon, kinds);
    }

    [Fact]
    public void A_phone_joining_during_a_round_has_no_ball_until_the_next_round_and_starts_without_round_wins()
    {
        using var rig = SumoRig.Match(2, out _);
        // OnHost gives the host's own player data for this phone, which is the key the ball map
        // uses.
        var late = rig.JoinPhone("Late").OnHost(rig.Host);
        rig.Frames(3);
        Assert.False(rig.Host.Run(() => rig.Game.ScenePlayersMap.ContainsKey(late)));

        rig.Place(rig.Players[0], new Vector3(11f, 1f, 0));
        // This frame ends the round. Without it the state would still be Match and the wait would
        // return at once, in the old round.
        rig.Frames(1);
        rig.WaitForMatch("the next round", 60 * 20);

        Assert.True(rig.Host.Run(() => rig.Game.ScenePlayersMap.TryGetValue(late, out var ball) && ball is { GameObject.ActiveSelf: true }));
        Assert.Equal(0, rig.Host.Run(() => late.Score));
        // The ball that was put out plays again, so the two first players and the late one all
        // count.
        Assert.Equal(3, rig.Host.Run(() => rig.Game.PlayersNotDefeated.Count));
    }

    [Fact]
    public void A_name_or_colour_change_refreshes_the_balls_label_and_ring_at_once()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var player = phones[0].OnHost(rig.Host);

        phones[0].Run(() => EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().First(p => p.IsOwner).SetPlayerName("Renamed"));
        // The name is set on the phone and needs frames to reach the host. No further frame runs
        // before the label is read, so the label must change together with the name.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => player.PlayerName) == "Renamed", "the new name on the host");

        Assert.Equal("Renamed", rig.Host.Run(() => rig.Ball(player)._playerNameText!.Text));
    }

    [Fact]
    public void A_ball_made_from_the_blueprint_takes_its_players_new_character_model()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var player = phones[0].OnHost(rig.Host);
        var ball = rig.Ball(player);
        var before = rig.Host.Run(() => ball.PlayerObject);

        // The new model is inactive and belongs to no ball. After one frame the ball must hold a
        // different object than before, with this model's name and placed under its own container.
        var model = rig.Host.Run(() =>
        {
            var model = new GameObject("Character_Test");
            model.SetActive(false);
            model.AddComponent<Lounge.Party.Content.CharacterModel>();
            player.SetPlayerModel(model);
            return model;
        });
        rig.Frames(1);

        var after = rig.Host.Run(() => ball.PlayerObject);
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.Equal(model.Name, rig.Host.Run(() => after!.Name));
        Assert.True(rig.Host.Run(() => after!.Transform.IsChildOf(ball.ModelContainer!)));
    }

    [Fact]
    public void Every_round_opens_the_phones_controller_with_the_dash_times_and_its_end_closes_it()
    {
        // Set up by hand instead of through Match, because the screen's configuration and the
        // recording must be in place before the first round opens the controller.
        using var rig = new SumoRig();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.StartActivity();
        rig.Host.Run(() => rig.Game._clientScreenConfig = new Lounge.UI.Screens.ZelkScreenConfiguration { _screenId = "Sumo_Phone" });
        var orders = SumoRig.RecordOrders(ana);
        rig.StartGameAndWaitForMatch();
        rig.Frames(3);

        // Bo's ball goes out while Ana's phone is recorded, so the close comes from the round's
        // end and not from her own defeat.
        rig.Place(rig.Players[1], new Vector3(11f, 1f, 0));
        // After the round-finish overlays, the next round opens it again.
        rig.Harness.RunUntilOrFail(() => orders.Count(o => o.StartsWith("open", StringComparison.Ordinal)) == 2, "the next round's opening", 60 * 40);

        const string Open = "open Sumo_Phone {\"cd\":2.0,\"ch\":1.0}";
        // Payloads are compared as text, so even 2.0 against 2 would fail. The full list also
        // rules out further updates during the round.
        Assert.Equal([Open, "10000 {\"b\":true}", "close", Open], orders);
    }
}
