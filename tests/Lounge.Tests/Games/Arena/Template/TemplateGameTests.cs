/*
 * Plays whole games on one host device and several phone devices, then checks the messages, scores
 * and avatar positions that come out. Each test builds its own TemplateRig, joins phones and bots,
 * loads the activity, starts the game and steps the clock by hand, so nothing happens between two
 * statements unless frames are advanced. Taps travel from a phone to the host, which scores them
 * and finishes the round; the tests wait on the rig's recorded message kinds or the game state
 * before they assert. Host objects are read inside Host.Run, and the players must have joined
 * before the activity starts to be counted among its avatars.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.Template;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.Players;
using Lounge.Screens.Host.InGame;

namespace Lounge.Tests.Games.Arena.Template;

public sealed class TemplateGameTests
{
    /// <summary>
    /// Ana taps in rounds 0 and 2 and Bo in round 1, which is where the final scores of 2 and 1 and
    /// Ana's first rank come from. The bot gets an avatar but no tap.
    /// </summary>
    [Fact]
    public void Two_phones_and_a_bot_play_three_rounds_where_the_first_tap_scores_and_finishes_each_round()
    {
        using var rig = new TemplateRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        rig.AddBot();
        var game = rig.StartActivity(rounds: 3);
        // Every player walks an avatar; the phones' buttons wait for the round.
        Assert.Equal(3, rig.Host.Run(() => game.ScenePlayers!.Count));
        rig.Frames(5);
        Assert.False(ana.CanTap);
        // This test starts the game through the host's setup screen, while the others call
        // TryStartGame on the game itself, so both ways in are exercised.
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<GameSetupScreen>()!);
        Assert.True(rig.Host.Run(() => setup.TryStartGame()));
        TemplateDevice[] tappers = [ana, bo, ana];
        for (var round = 0; round < 3; round++)
        {
            rig.WaitForButtons();
            tappers[round].Tap();
            // One tap a round: the tapper's button goes unusable at once.
            Assert.False(tappers[round].CanTap);
            var finished = round + 1;
            // The wait compares with ==, so the count has to pass through each value in turn: 1
            // after round 0, 2 after round 1, 3 after round 2. A round that sent two finish
            // messages would make a later wait miss its number.
            rig.Harness.RunUntilOrFail(() => rig.Count(GameMessageKind.RoundFinish) == finished, "round " + round + " finished", 1200);
            Assert.False(ana.CanTap || bo.CanTap);
        }
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", 1200);

        // Kinds of 100 and above are left out except 111, so unrelated traffic cannot break the
        // exact order. The group 4, 5, 6, 7 appears three times, once for each round played.
        Assert.Equal([0, 1, 3, 4, 5, 6, 7, 4, 5, 6, 7, 4, 5, 6, 7, 111, 8, 9], rig.Kinds.Where(k => k < 100 || k == 111));
        Assert.Equal((2, 1), (ana.OnHost(rig.Host).Score, bo.OnHost(rig.Host).Score));
        Assert.Equal(ana.OnHost(rig.Host), rig.Host.Run(() => game.GetPlayersOrderedByRank()[0]));
        Assert.True(rig.Host.Device.Log.Contains("Got payload from client " + ana.ClientId + ": ", LogLevel.Info));
        rig.Host.Device.AssertNoErrors();
    }

    [Fact]
    public void Two_taps_in_one_frame_score_once_and_finish_the_round_once()
    {
        using var rig = new TemplateRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 2);
        rig.StartAndWaitForButtons(game);
        // No frame is advanced between the two taps, so both are sent before the host has had a
        // chance to finish the round on the first.
        ana.Tap();
        bo.Tap();
        rig.Harness.RunUntilOrFail(() => rig.Count(GameMessageKind.RoundFinish) == 1, "round finished", 1200);
        // The extra frames give a second score or a second finish time to show up before the
        // counts are checked.
        rig.Frames(10);

        // Either phone may win the race, so the sum of the scores is checked and the log text is
        // matched without a client id.
        Assert.Equal(1, ana.OnHost(rig.Host).Score + bo.OnHost(rig.Host).Score);
        Assert.Equal(1, rig.Count(GameMessageKind.RoundFinishTransition));
        Assert.True(rig.Host.Device.Log.Contains("Dropped the tap of client", LogLevel.Info));
        // The second round is played as usual.
        rig.WaitForButtons();
        bo.Tap();
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", 1200);
        Assert.Equal(2, rig.Count(GameMessageKind.RoundFinishTransition));
    }

    [Fact]
    public void Finish_round_and_finish_game_act_once_and_a_tap_outside_a_round_scores_nothing()
    {
        using var rig = new TemplateRig();
        var ana = rig.JoinPhone("Ana");
        var game = rig.StartActivity(rounds: 3);
        // A forged tap during the setup: the player is known, but no round runs.
        ana.Run(() => ClientMiniGameController.Instance!.SendEventToServer((int)TemplateEventsEnum.TestButtonClicked, new TestEvent("x")));
        rig.Frames(5);
        Assert.Equal(0, ana.OnHost(rig.Host).Score);

        rig.StartAndWaitForButtons(game);
        // Both calls sit in one host step, so the second arrives while the first finish is still
        // in progress and before its message has gone out.
        rig.Host.Run(() =>
        {
            game.FinishRound();
            game.FinishRound();
        });
        rig.Harness.RunUntilOrFail(() => rig.Count(GameMessageKind.RoundFinish) == 1, "round finished", 1200);
        rig.Frames(5);
        Assert.Equal(1, rig.Count(GameMessageKind.RoundFinishTransition));
        Assert.True(rig.Host.Device.Log.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, TemplateMGC.RepeatedFinishRoundWarning, 0), LogLevel.Warning));

        rig.WaitForButtons();
        rig.Host.Run(() =>
        {
            // Only the second of three rounds is running here, so reaching GameFinished also shows
            // that a game can be ended before its last round.
            game.FinishGame();
            game.FinishGame();
        });
        rig.Harness.RunUntilOrFail(() => game.State == MiniGameState.GameFinished, "game finished", 1200);
        rig.Frames(5);
        Assert.Equal(1, rig.Count(GameMessageKind.GameFinishTransition));
        Assert.Equal(1, rig.Count(GameMessageKind.GameFinish));
    }

    [Fact]
    public void A_bots_avatar_takes_a_new_stick_every_fifth_to_half_second_walks_on_the_ground_and_action1_lifts_it_once()
    {
        using var rig = new TemplateRig();
        rig.JoinPhone("Ana");
        rig.AddBot();
        var game = rig.StartActivity(rounds: 1);
        rig.StartAndWaitForButtons(game);
        var bot = rig.Host.Run(() => (TemplateScenePlayer)game.ScenePlayers!.Values.Single(a => a.PlayerData!.IsBot));
        var start = rig.Host.Run(() => bot.Transform.Position);
        var changes = new List<double>();
        var last = rig.Host.Run(() => bot.BotAnalogInput);
        // 240 frames at 60 a second are 4 seconds of walking, sampled after every frame so that no
        // stick change goes unseen unless the new stick equals the old one.
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Frames(1);
            var (stick, y, now) = rig.Host.Run(() => (bot.BotAnalogInput, bot.Transform.Position.Y, Time.ScaledTime));
            Assert.Equal(start.Y, y, 4);
            Assert.True(stick.LengthSquared() <= 1.0001f);
            if (stick != last) changes.Add(now);
            last = stick;
        }
        // Pairs each change time with the next one: changes at 0.3, 0.7 and 1.1 give the gaps 0.4
        // and 0.4. The time before the first change is not a gap.
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToList();
        // Gaps of at most about 0.517 seconds fit at least 7 changes into 4 seconds, which leaves
        // 6 gaps; gaps of 0.2 allow about 20 changes.
        Assert.InRange(gaps.Count, 6, 20);
        // A change is only noticed on a frame, so a half-second wait may come out up to one frame
        // longer. The 1e-3 absorbs rounding.
        Assert.All(gaps, g => Assert.InRange(g, 0.2 - 1e-3, 0.5 + 1.0 / 60 + 1e-3));
        Assert.NotEqual(start, rig.Host.Run(() => bot.Transform.Position));

        // Action1 pushes the avatar up once; gravity brings it back to the ground.
        rig.Host.Run(() => bot.HandlePlayerInput(VirtualInputAction.Action1));
        // Read before another frame runs, so gravity has not yet taken anything off the lift of
        // 9.81 × 10 / 60 = 1.635 units.
        var lifted = rig.Host.Run(() => bot.Transform.Position.Y) - start.Y;
        Assert.Equal(9.81f * 10f / 60f, lifted, 3);
        rig.Seconds(1);
        Assert.Equal(start.Y, rig.Host.Run(() => bot.Transform.Position.Y), 4);
    }

    /// <summary>Sticks held by a phone's player, and the walk's end against the bound along X and Z (0: still inside).</summary>
    public static readonly TheoryData<float, float, int, int> HeldSticks = new()
    {
        { 1f, 0f, 1, 0 },
        { -1f, 0f, -1, 0 },
        { 0f, 1f, 0, 1 },
        { -0.7071f, -0.7071f, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(HeldSticks))]
    public void A_held_stick_walks_the_avatar_at_its_speed_on_the_ground_until_the_walks_bound_stops_it(float x, float y, int endX, int endZ)
    {
        using var rig = new TemplateRig();
        var ana = rig.JoinPhone("Ana");
        var bo = rig.JoinPhone("Bo");
        var game = rig.StartActivity(rounds: 1);
        var avatar = rig.Host.Run(() => (TemplateScenePlayer)game.ScenePlayers![ana.ClientId]);
        // Bo's avatar stands out of Ana's way (the capsules meet as solids).
        rig.Host.Run(() =>
        {
            game.ScenePlayers![bo.ClientId].Transform.Position = new Vector3(15f, 0f, -15f);
            Lounge.Engine.Physics.Physics.SyncTransforms();
        });
        var start = rig.Host.Run(() => avatar.Transform.Position);
        // The stick is set straight on the host's player, leaving the phone and the transport out,
        // and it stays held for the rest of the test.
        rig.Host.Run(() => ana.OnHost(rig.Host).PlayerBehaviour!.SetAnalogInput(AnalogInputIndex.Analog1, new Vector2(x, y)));
        rig.Seconds(1);

        // A second at 4 units a second along the stick (its y is the scene's z), on the ground all the way.
        var (walked, grounded) = rig.Host.Run(() => (avatar.Transform.Position - start, avatar.CharacterController!.IsGrounded));
        Assert.Equal(4f * x, walked.X, 1);
        Assert.Equal(4f * y, walked.Z, 1);
        Assert.Equal(0f, walked.Y, 4);
        Assert.True(grounded);

        // Long enough to cross the whole ground: the bound holds the avatar on it.
        rig.Seconds(TemplateGame.GroundSize / 4f);
        var (end, bound, stillGrounded) = rig.Host.Run(() => (avatar.Transform.Position, avatar.WalkBound, avatar.CharacterController!.IsGrounded));
        // The bound keeps the avatar's centre one radius inside the ground's edge, so the whole
        // capsule stays on it.
        Assert.Equal(TemplateGame.GroundSize / 2 - TemplateGame.AvatarRadius, bound);
        Assert.Equal(start.Y, end.Y, 4);
        Assert.True(stillGrounded);
        // An axis the stick does not push must keep its starting coordinate, which rules out
        // sideways drift. A pushed axis must end on the bound with the sign of the push.
        Assert.Equal(endX == 0 ? start.X : endX * bound, end.X, 3);
        Assert.Equal(endZ == 0 ? start.Z : endZ * bound, end.Z, 3);
        rig.Host.Device.AssertNoErrors();
    }
}
