/*
 * Checks a ball's dash, power-up button, hit sound, bot steering and resistance to bad input in a
 * simulated match. Input comes in by two ways: through a phone, where the tests wait for the host
 * to react, or straight into the host's own objects, where it takes effect in the same call. What
 * a phone is told is recorded as text orders, a number followed by JSON, and compared in sequence.
 * Recording therefore starts before the first press. Ball state is read on the host between
 * stretches of game time.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.Players;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>The ball on the host: the dash and its cooldown, what the phone hears, hits, bots, and what a phone may send.</summary>
public sealed class SumoBallTests
{
    /// <summary>
    /// The charge adds up to 100 percent in step with the time held: half a second of the one
    /// second charge time gives 10 * 1.5 = 15. Reaching the full time jumps to the 150 percent
    /// bonus, 10 * 2.5 = 25, and holding longer adds nothing. Negative and NaN times count as no
    /// charge.
    /// </summary>
    public static TheoryData<float, float> Charges => new()
    {
        { 0f, 10f },
        { 0.5f, 15f },
        { 0.999f, 19.99f },
        { 1f, 25f },
        { 3f, 25f },
        { -1f, 10f },
        { float.NaN, 10f },
    };

    [Theory]
    [MemberData(nameof(Charges))]
    public void The_dash_grows_with_the_charge_and_a_full_charge_gets_the_full_bonus(float seconds, float strength) =>
        Assert.Equal(strength, SumoScenePlayer.DashStrength(10f, seconds, 1f, 100f, 150f), 2);

    /// <summary>
    /// With a charge time of zero there is no share of it to work out, so 5 seconds held still
    /// gives 10 and not the full bonus of 25.
    /// </summary>
    [Fact]
    public void Without_a_charge_time_every_dash_is_the_plain_force() =>
        Assert.Equal(10f, SumoScenePlayer.DashStrength(10f, 5f, 0f, 100f, 150f));

    /// <summary>
    /// Seconds held and the speed expected from them in a real match: none, half and more than the
    /// full charge.
    /// </summary>
    public static TheoryData<double, float> HeldButtons => new() { { 0, 10f }, { 0.5, 15f }, { 1.2, 25f } };

    [Theory]
    [MemberData(nameof(HeldButtons))]
    public void A_phone_holding_and_releasing_the_dash_button_shoots_its_ball_along_the_stick(double held, float speed)
    {
        using var rig = SumoRig.Match(2, out var phones);
        var ball = rig.Ball(phones[0].OnHost(rig.Host));
        // A short push to the right turns the ball that way. The stick is then let go and the
        // velocity cleared, so the dash keeps the direction but the measured speed holds nothing
        // of the roll.
        SumoRig.Stick(phones[0], new Vector2(1f, 0f));
        rig.Frames(1);
        SumoRig.Stick(phones[0], Vector2.Zero);
        rig.Host.Run(() => ball.Body!.ResetVelocities());

        SumoRig.Press(phones[0], VirtualInputAction.Action1);
        // A press needs some frames to reach the host, so the hold is timed from the moment the
        // host is seen charging.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => ball.DashCharging), "the charge");
        rig.Seconds(held);
        // Taken just before the release, so that subtracting it leaves only what the dash added.
        var before = rig.Host.Run(() => ball.Body!.Velocity);
        SumoRig.Press(phones[0], VirtualInputAction.None);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !ball.DashAvailable), "the dash");

        var change = rig.Host.Run(() => ball.Body!.Velocity) - before;
        // Along +x (the stick's right), within a frame's charge and a step's drag.
        Assert.InRange(change.X, speed * 0.9f, speed * 1.04f);
        Assert.InRange(MathF.Abs(change.Z), 0f, 0.5f);
    }

    [Fact]
    public void The_dash_waits_out_its_cooldown_and_the_phone_hears_ready_and_not_ready()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var ball = rig.Ball(phones[0].OnHost(rig.Host));
        var orders = SumoRig.RecordOrders(phones[0]);
        SumoRig.Press(phones[0], VirtualInputAction.Action1);
        SumoRig.Press(phones[0], VirtualInputAction.None);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !ball.DashAvailable), "the dash");
        rig.Frames(5);

        // Pressing during the cooldown starts no charge.
        SumoRig.Press(phones[0], VirtualInputAction.Action1);
        rig.Frames(5);
        Assert.False(rig.Host.Run(() => ball.DashCharging));
        SumoRig.Press(phones[0], VirtualInputAction.None);
        // With the frames already run, this ends a little over 1.7 seconds after the dash, still
        // inside the cooldown. The next 0.4 seconds must take the ball past its end.
        rig.Seconds(1.7);
        Assert.False(rig.Host.Run(() => ball.DashAvailable));
        rig.Seconds(0.4);

        Assert.True(rig.Host.Run(() => ball.DashAvailable));
        // Two orders in all: one when the dash is spent and one when it is back. The refused press
        // in between sends nothing.
        Assert.Equal(["10000 {\"b\":false}", "10000 {\"b\":true}"], orders);
    }

    [Fact]
    public void A_defeated_phone_hears_no_more_dash_updates_and_bots_get_no_screen_updates()
    {
        using var rig = SumoRig.Match(2, out var phones, bots: 1);
        var player = phones[0].OnHost(rig.Host);
        var orders = SumoRig.RecordOrders(phones[0]);
        var bystander = SumoRig.RecordOrders(phones[1]);
        SumoRig.Press(phones[0], VirtualInputAction.Action1);
        SumoRig.Press(phones[0], VirtualInputAction.None);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => !rig.Ball(player).DashAvailable), "the dash");
        rig.Frames(3);

        // The ball is set down far from the centre and left to drop out. The 2.5 seconds also
        // outlast the dash cooldown, so a "ready" order would show up after "close" if a defeated
        // phone were still told.
        rig.Place(player, new Vector3(0, 1f, 10.5f));
        rig.Seconds(2.5);

        Assert.Equal(["10000 {\"b\":false}", "close"], orders);
        // The bot's dashes reach no phone.
        Assert.DoesNotContain(bystander, o => o.StartsWith("1000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Columns are auto-activate, single use and the orders expected. A single-use skill sends two:
    /// its icon with true on pick-up, then a null icon with false once used.
    /// </summary>
    public static TheoryData<bool, bool, string[]> Skills => new()
    {
        // A skill that fires on pick-up never lights the button; a reusable one stays lit after use.
        { true, true, [] },
        { false, true, ["10001 {\"pu\":\"PowerUp_Icon\",\"ac\":true}", "10001 {\"pu\":null,\"ac\":false}"] },
        { false, false, ["10001 {\"pu\":\"PowerUp_Icon\",\"ac\":true}"] },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void The_power_up_button_lights_only_while_a_skill_is_held(bool autoActivate, bool singleUse, string[] expected)
    {
        using var rig = SumoRig.Match(2, out var phones);
        var ball = rig.Ball(phones[0].OnHost(rig.Host));
        var orders = SumoRig.RecordOrders(phones[0]);

        rig.Host.Run(() => ball.GivePowerUpSkill(new PowerUpSkillSO { IconAddress = "PowerUp_Icon", AutoActivate = autoActivate, SingleUse = singleUse }));
        // Gives the pick-up order time to reach the phone before the skill is used.
        rig.Frames(3);
        SumoRig.Press(phones[0], VirtualInputAction.Action2);
        rig.Frames(5);

        Assert.Equal(expected, orders);
    }

    [Fact]
    public void Two_balls_touching_play_one_hit_sound()
    {
        using var rig = SumoRig.Match(2, out _);
        var (a, b) = (rig.Players[0], rig.Players[1]);
        // The balls start 4 apart and close at 5 each, a relative speed of 10. That is the upper
        // bound for HitForce below, and the lower bound of 3 leaves room for speed lost on the
        // way.
        rig.Place(a, new Vector3(-2f, 1f, 0));
        rig.Place(b, new Vector3(2f, 1f, 0));
        rig.Host.Run(() =>
        {
            rig.Ball(a).Body!.Velocity = new Vector3(5f, 0, 0);
            rig.Ball(b).Body!.Velocity = new Vector3(-5f, 0, 0);
        });

        // Keeps the highest number of hit sounds playing at once in any of the 30 frames, so a
        // second sound is caught even if it is short.
        var most = 0;
        for (var i = 0; i < 30; i++)
        {
            rig.Frames(1);
            most = Math.Max(most, rig.Host.Run(() => EngineObject.FindObjectsByType<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name.StartsWith("sumo_hit", StringComparison.Ordinal) == true)));
        }

        Assert.Equal(1, most);
        // The sound's loudness follows the speed at which they met, not the slower one at which they part.
        Assert.InRange(rig.Host.Run(() => SumoAudioController.Instance!.HitForce), 3f, 10f);
    }

    [Fact]
    public void A_bot_heads_for_another_ball_from_the_rounds_start_instead_of_steering_away()
    {
        using var rig = SumoRig.Match(1, out _, bots: 1);
        var bot = rig.Players.Single(p => rig.Host.Run(() => p.IsBot));
        var other = rig.Players.Single(p => p != bot);

        // The target stick stays zero until the bot has decided, and a zero stick would say
        // nothing about its direction.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Ball(bot).BotTargetStick != Vector2.Zero), "the bot's first decision");

        var (stick, towards) = rig.Host.Run(() => (rig.Ball(bot).BotTargetStick, rig.Ball(other).Body!.Position - rig.Ball(bot).Body!.Position));
        // A positive dot product means the bot steers within 90 degrees of the other ball. The
        // stick is first turned into a ground direction, so both vectors are in the same space.
        Assert.True(Vector3.Dot(SumoScenePlayer.StickToGround(stick), towards) > 0, $"stick {stick}, other ball {towards}");
    }

    [Fact]
    public void A_phone_flooding_the_dash_button_in_one_frame_dashes_once_and_a_broken_stick_moves_nothing()
    {
        using var rig = SumoRig.Match(2, out var phones);
        var player = phones[0].OnHost(rig.Host);
        var ball = rig.Ball(player);
        var start = rig.Host.Run(() => ball.Body!.Position);

        rig.Host.Run(() =>
        {
            // Alternates -1, which has every bit set and so includes the dash button, with None:
            // 250 presses and releases in one host call, ending on a release.
            for (var i = 0; i < 500; i++)
                rig.Game.OnPlayerInputActionChanged(player.ConnectionId, i % 2 == 0 ? (VirtualInputAction)(-1) : VirtualInputAction.None);
        });
        rig.Frames(2);
        Assert.False(rig.Host.Run(() => ball.DashAvailable));
        // One uncharged dash gives about 10. The upper bound of 10.5 leaves no room for a second
        // one to add to it.
        Assert.InRange(rig.Host.Run(() => ball.Body!.Velocity.Length()), 8f, 10.5f);

        // Waits out the cooldown and puts the ball back at rest, so that what follows is due to
        // the stick alone.
        rig.Seconds(2.5);
        rig.Place(player, start);
        rig.Host.Run(() =>
        {
            // NaN, infinity and finite but huge values. The last may still steer the ball, so the
            // check allows up to 5 units of travel, not none.
            foreach (var bad in new[] { new Vector2(float.NaN, 1f), new Vector2(float.PositiveInfinity, 0), new Vector2(1e30f, -1e30f) })
                EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().First(p => p.ConnectionId == player.ConnectionId).HandleAnalogInput(AnalogInputIndex.Analog1, bad);
        });
        rig.Frames(30);
        var position = rig.Host.Run(() => ball.Body!.Position);
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Z), position.ToString());
        Assert.True(Vector3.Distance(start, position) < 5f, position.ToString());
    }

    [Fact]
    public void The_same_stick_and_dash_move_a_ball_along_the_same_path_at_30_60_and_144_frames_a_second()
    {
        // For each frame rate, three displacements from the same start: after rolling, after
        // coasting on from there, and after a dash.
        var paths = new Dictionary<int, (Vector3 Rolled, Vector3 Coasted, Vector3 Dashed)>();
        foreach (var fps in new[] { 30, 60, 144 })
        {
            using var rig = SumoRig.Match(2, out var phones);
            var player = phones[0].OnHost(rig.Host);
            var ball = rig.Ball(player);
            var start = rig.Host.Run(() => ball.Body!.Position);
            rig.Harness.FrameSeconds = 1f / fps;
            // Sets the stick directly on the host, so the time a phone's input takes to arrive,
            // which could vary with the frame rate, stays out of the comparison.
            void Stick(Vector2 value) => rig.Host.Run(() =>
                EngineObject.FindObjectsByType<PlayerNetworkBehaviour>().First(p => p.ConnectionId == player.ConnectionId).HandleAnalogInput(AnalogInputIndex.Analog1, value));

            // Stick up: towards the arena's centre and on past it.
            Stick(new Vector2(0, 1f));
            rig.Seconds(1.0);
            var rolled = rig.Host.Run(() => ball.Body!.Position) - start;
            Stick(Vector2.Zero);
            rig.Seconds(1.0);
            var coasted = rig.Host.Run(() => ball.Body!.Position) - start;

            // A tapped dash from rest, back at the start, along the way the ball faces.
            rig.Place(player, start);
            // Press and release fall in the same host call, so the charge is zero at each frame
            // rate.
            rig.Host.Run(() =>
            {
                ball.HandlePlayerInput(VirtualInputAction.Action1);
                ball.HandlePlayerInput(VirtualInputAction.None);
            });
            rig.Seconds(1.5);
            paths[fps] = (rolled, coasted, rig.Host.Run(() => ball.Body!.Position) - start);
        }

        var reference = paths[60];
        // Makes sure the 60 fps run really went somewhere, towards negative z, before the others
        // are measured against it.
        Assert.True(reference.Rolled.Z < -2f && reference.Dashed.Z < -2f, $"rolled {reference.Rolled}, dashed {reference.Dashed}");
        foreach (var (fps, path) in paths)
        {
            // The tolerance is 5 percent of the reference distance: a roll of 4 units may differ
            // by 0.2.
            Assert.True(Vector3.Distance(path.Rolled, reference.Rolled) < 0.05f * reference.Rolled.Length(), $"{fps} fps rolled {path.Rolled}, 60 fps {reference.Rolled}");
            Assert.True(Vector3.Distance(path.Coasted, reference.Coasted) < 0.05f * reference.Coasted.Length(), $"{fps} fps coasted {path.Coasted}, 60 fps {reference.Coasted}");
            Assert.True(Vector3.Distance(path.Dashed, reference.Dashed) < 0.05f * reference.Dashed.Length(), $"{fps} fps dashed {path.Dashed}, 60 fps {reference.Dashed}");
        }
    }
}
