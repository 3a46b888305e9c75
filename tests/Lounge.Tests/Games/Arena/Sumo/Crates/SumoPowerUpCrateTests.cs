/*
 * Checks a power-up crate from its parachute descent through landing, fading and breaking, and the
 * spawner's timing and drop positions. Scene builds a small world with a floor, an inactive crate
 * blueprint, a spawner and a power-up controller, and its helpers drop crates and make balls.
 * Round messages given straight to the spawner switch its drops on and off, so a test needs no
 * real match. Scaled game time drives the crates and drops, and the harness advances it by hand.
 * Crates can be destroyed while time runs, so tests check that they are alive before reading them.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Crates;
using Lounge.Games.Arena.PowerUps;
using Lounge.Party.MiniGame.Messages;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Sumo.Crates;

/// <summary>A crate's fall, landing, life, fade and break, and the spawner's drops across a round, on the manual clock.</summary>
public sealed class SumoPowerUpCrateTests
{
    /// <summary>A ball stand-in: a tagged sphere body whose receiver records what it was given.</summary>
    private sealed class Receiver : Behaviour, IPowerUpGiveSkillHandler
    {
        /// <summary>
        /// Returned as the ball's velocity while FromBody is false, which lets a test choose an
        /// impact speed without moving anything.
        /// </summary>
        public float Speed;
        public bool FromBody;
        public readonly List<PowerUpSkillSO> Given = [];

        // A ball reports its body's speed at the moment it is asked.
        public float GetCurrentVelocity() => FromBody ? GameObject.GetComponent<Rigidbody>()!.Velocity.Length() : Speed;

        public void GivePowerUpSkill(PowerUpSkillSO skill) => Given.Add(skill);
    }

    /// <summary>
    /// Supplies the controller whose AvailableSkillSettings the scene fills. No test here needs a
    /// real power-up object, so asking for one throws and would show up as a failure.
    /// </summary>
    private sealed class PowerUps : BasePowerUpController
    {
        public override IPowerUpSkill GetPowerUp(PowerUpSkillSO powerUp) => throw new ArgumentOutOfRangeException(nameof(powerUp));

        public override Type? GetStatusEffectType(PowerUpStatusEffectSO statusEffect) => null;
    }

    private sealed class Scene(DeviceHarness harness, TestDevice host) : IDisposable
    {
        public DeviceHarness Harness { get; } = harness;
        public TestDevice Host { get; } = host;
        public SumoPowerUpCrate Blueprint = null!;
        public SumoPowerUpSpawnerController Spawner = null!;

        public static Scene Make(bool ground = true)
        {
            var harness = new DeviceHarness(seed: 7);
            var scene = new Scene(harness, harness.AddHost());
            scene.Host.Run(() =>
            {
                if (ground)
                {
                    var floor = new GameObject("Ground").AddComponent<BoxCollider>();
                    // With the centre at -0.5 and a height of 1, the floor's top lies at y = 0. It
                    // reaches 10 units from the middle along x and z, so x = 15 is past its edge.
                    floor.Size = new Vector3(20f, 1f, 20f);
                    floor.Center = new Vector3(0, -0.5f, 0);
                }
                var blueprints = new GameObject("Blueprints");
                // The parent is switched off before the blueprint is built under it, so the
                // blueprint itself takes no part in the scene and only its copies do.
                blueprints.SetActive(false);
                scene.Blueprint = SumoCrateBlueprint.Build(blueprints.Transform);
                scene.Spawner = new GameObject("Spawner").AddComponent<SumoPowerUpSpawnerController>();
                scene.Spawner._sumoPowerUpCrate = scene.Blueprint;
                new GameObject("PowerUps").AddComponent<PowerUps>().AvailableSkillSettings.Add(new PowerUpSkillSO { Name = "Test" });
            });
            return scene;
        }

        /// <summary>Starts a round's drops and drops one crate at once above <paramref name="at"/>.</summary>
        public SumoPowerUpCrate Drop(Vector3 at) => Host.Run(() =>
        {
            // The round start enables the spawner. The direct call then drops a crate without
            // waiting for the next drop time.
            Spawner.OnGameMessage(new RoundStartMsg(null, 0));
            var crate = Spawner.DropNewCrate(new PowerUpSkillSO())!;
            // The spawner's own random position is replaced, so that height and landing place are
            // known.
            crate.Transform.Position = at;
            return crate;
        });

        /// <summary>Runs until the crate lands and returns the game time it landed at.</summary>
        public double Land(SumoPowerUpCrate crate)
        {
            Harness.RunUntilOrFail(() => Host.Run(() => crate.IsLanded), "the crate's landing", 600);
            // The time is read after the landing was noticed, so it can be slightly later than the
            // landing itself. Callers need a small tolerance.
            return Host.Run(() => Time.ScaledTime);
        }

        /// <summary>A round with one crate landed and a second one just dropped from height 10.</summary>
        public (SumoPowerUpCrate Landed, SumoPowerUpCrate Falling) LandedAndFalling()
        {
            var landed = Drop(new Vector3(0, 3f, 0));
            Land(landed);
            // This crate is dropped through the spawner and not through Drop, which would send a
            // second round start. Three units to the side keep it clear of the landed crate.
            var falling = Host.Run(() =>
            {
                var crate = Spawner.DropNewCrate(new PowerUpSkillSO())!;
                crate.Transform.Position = new Vector3(3f, 10f, 0);
                return crate;
            });
            return (landed, falling);
        }

        /// <summary>
        /// Builds the full set a crate looks for: the HitListener tag, a body with a collider, and
        /// a listener that points back to the ball's own receiver. Leaving a piece out gives the
        /// refused cases tested below.
        /// </summary>
        public Receiver Ball(Vector3 at, float speed = 0f) => Host.Run(() =>
        {
            var ball = new GameObject("Ball");
            ball.AddComponent<SumoObjectTag>().Tag = SumoObjectTag.HitListener;
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 1f;
            ball.Transform.Position = at;
            var receiver = ball.AddComponent<Receiver>();
            ball.AddComponent<PowerUpGiveSkillListener>().GiveSkillHandlerObject = ball;
            receiver.Speed = speed;
            return receiver;
        });

        public void Dispose() => Harness.Dispose();
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    public void A_crate_under_its_parachute_descends_steadily_at_half_the_gravity_per_second_and_does_not_land_in_the_air(double seconds)
    {
        using var scene = Scene.Make();
        var crate = scene.Drop(new Vector3(2f, 10f, 1f));
        scene.Harness.AdvanceSeconds(seconds);
        var (position, falling, kinematic) = scene.Host.Run(() => (crate.Transform.Position, crate.IsFalling, crate._rigidbody!.IsKinematic));
        // The speed is 9.81 x 0.5 = 4.905 units a second, which gives heights of about 7.55, 5.10
        // and 2.64. Free fall would also reach 5.10 after 1 s, so the 0.5 s and 1.5 s rows are the
        // ones that prove a steady descent.
        Assert.Equal(10f - 9.81f * 0.5f * (float)seconds, position.Y, 0.15f);
        Assert.Equal((2f, 1f), (position.X, position.Z));
        // The body is kinematic, so the crate's own code moves it and not gravity, and it still
        // counts as falling above the ground.
        Assert.Equal((true, true), (falling, kinematic));
    }

    public static TheoryData<double, bool, bool> LifeSteps => new()
    {
        // Seconds after landing: fading, gone. The fade starts 0.6 s before the 5 s life ends.
        { 0.9, false, false },
        { 4.3, false, false },
        { 4.5, true, false },
        { 5.1, true, true },
    };

    [Theory]
    [MemberData(nameof(LifeSteps))]
    public void A_landed_crate_becomes_a_body_folds_its_parachute_lives_five_seconds_and_fades_in_the_last_part(double afterLanding, bool fading, bool gone)
    {
        using var scene = Scene.Make();
        var crate = scene.Drop(new Vector3(0, 3f, 0));
        var landed = scene.Land(crate);
        var (kinematic, solid, timeout) = scene.Host.Run(() => (crate._rigidbody!.IsKinematic, crate._collider!.Enabled, crate.TimeoutTime));
        // Landing hands the crate over to physics: the body stops being kinematic and the collider
        // is on, so that balls can ram it.
        Assert.Equal((false, true), (kinematic, solid));
        Assert.Equal(landed + 5, timeout, 0.05);

        // The steps surround the fade's start at 5 - 0.6 = 4.4 s with 4.3 and 4.5, and pass the
        // end of life with 5.1.
        scene.Harness.AdvanceSeconds(afterLanding);
        // A crate past its life may be destroyed or merely inactive, and both count as gone. The
        // alive check comes first so that IsFading is not read from a destroyed crate.
        var state = scene.Host.Run(() => (IsAlive(crate) && crate.IsFading, !IsAlive(crate) || !crate.GameObject.ActiveInHierarchy, scene.Spawner.SpawnedCrates.Count));
        // The last row says fading and gone together. A gone crate reports no fade, so the
        // expected value is masked with !gone, and the spawner's list must be empty by then.
        Assert.Equal((fading && !gone, gone, gone ? 0 : 1), state);
        if (afterLanding >= SumoPowerUpCrate.ParachuteFoldSeconds && !gone)
            Assert.False(scene.Host.Run(() => crate._parachuteRenderer!.GameObject.ActiveSelf));
        // The crate's own copy of the material fades; the blueprint's stays opaque.
        if (fading && !gone) Assert.NotSame(scene.Host.Run(() => scene.Blueprint._renderer!.SharedMaterial), scene.Host.Run(() => crate._renderer!.SharedMaterial));
    }

    [Fact]
    public void A_paused_game_holds_a_falling_crate_in_the_air_and_a_landed_crates_life_and_the_next_drop()
    {
        using var scene = Scene.Make();
        var (landed, falling) = scene.LandedAndFalling();
        scene.Harness.RunFrames(2);
        // The height and next drop time are read in the same Run that stops the clock, so no
        // movement can slip in between.
        var (height, next) = scene.Host.Run(() =>
        {
            Time.TimeScale = 0f;
            return (falling.Transform.Position.Y, scene.Spawner.NextDropTime);
        });
        // Forty seconds is longer than the 5 s life, the rest of the fall and the longest 30 s
        // wait between drops, so each of them would show if it ignored the pause.
        scene.Harness.AdvanceSeconds(40);
        var paused = scene.Host.Run(() => (falling.Transform.Position.Y, IsAlive(landed) && !landed.IsFading, scene.Spawner.SpawnedCrates.Count, scene.Spawner.NextDropTime));
        Assert.Equal((height, true, 2, next), paused);

        scene.Host.Run(() => Time.TimeScale = 1f);
        // Slightly more than a full life passes, so the landed crate must be gone however little
        // of its life was used before the pause.
        scene.Harness.AdvanceSeconds(5.2);
        Assert.False(scene.Host.Run(() => IsAlive(landed)));
    }

    private static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);

    /// <summary>
    /// The limit of 10 itself breaks the crate and 9.99 does not. A NaN speed must count as too
    /// slow; a test written as "not below 10" would let it through, because comparisons with NaN
    /// are false.
    /// </summary>
    public static TheoryData<float, bool> BreakSpeeds => new()
    {
        { 9.99f, false },
        { 10f, true },
        { 15f, true },
        { float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(BreakSpeeds))]
    public void A_ball_at_the_break_speed_or_faster_breaks_the_crate_and_takes_its_power_up(float speed, bool breaks)
    {
        using var scene = Scene.Make();
        var crate = scene.Drop(new Vector3(0, 3f, 0));
        scene.Land(crate);
        // The ball stands 5 units away from the crate, so only the direct TryBreak call can break
        // it.
        var ball = scene.Ball(new Vector3(5f, 0.5f, 0), speed);
        var (given, listed, alive) = scene.Host.Run(() =>
        {
            // The skill is read before the break, while the crate is certain to exist, and is
            // compared by reference with what the ball received.
            var skill = crate.PowerUpSkill;
            crate.TryBreak(ball.GameObject);
            return (ball.Given.Count == 1 && ReferenceEquals(ball.Given[0], skill), scene.Spawner.SpawnedCrates.Contains(crate), IsAlive(crate) && crate.GameObject.ActiveInHierarchy);
        });
        Assert.Equal((breaks, !breaks, !breaks), (given, listed, alive));
        // The burst has no parent, so it can go on playing after the crate is gone.
        if (breaks) scene.Host.Run(() => Assert.True(crate.BreakBurst is { IsPlaying: true, Transform.Parent: null }));
    }

    [Fact]
    public void Only_a_tagged_ball_with_a_receiver_breaks_a_crate_and_a_tagged_object_without_one_is_logged()
    {
        using var scene = Scene.Make();
        var crate = scene.Drop(new Vector3(0, 3f, 0));
        scene.Land(crate);
        scene.Host.Run(() =>
        {
            // This object has a receiver, a listener and twice the needed speed. Only the tag is
            // missing, so the tag alone decides.
            var untagged = new GameObject("Rock");
            untagged.AddComponent<Receiver>().Speed = 20f;
            untagged.AddComponent<PowerUpGiveSkillListener>().GiveSkillHandlerObject = untagged;
            crate.TryBreak(untagged);
            // The opposite case has the tag but no listener. It has no receiver to report a speed
            // either, so the speed is passed in. The logged error has to name both the object and
            // its tag.
            var bare = new GameObject("Bare");
            bare.AddComponent<SumoObjectTag>().Tag = SumoObjectTag.HitListener;
            crate.TryBreak(bare, 20f);
        });
        Assert.True(scene.Host.Run(() => IsAlive(crate) && crate.GameObject.ActiveInHierarchy));
        Assert.Contains(scene.Host.Errors, e => e.Message.Contains("Bare", StringComparison.Ordinal) && e.Message.Contains("HitListener", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two speeds lie on either side of the break speed of 10, and this time real physics
    /// contact delivers the hit.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(6f, false)]
    public void A_ball_ramming_a_landed_crate_breaks_it_by_the_speed_they_met_at_not_the_speed_left_after(float speed, bool breaks)
    {
        using var scene = Scene.Make();
        var crate = scene.Drop(new Vector3(0, 3f, 0));
        scene.Land(crate);
        scene.Harness.AdvanceSeconds(0.3);
        // A radius of 0.5 at height 0.55 leaves a gap of 0.05 above the floor. With gravity off
        // below, the ball reaches the crate without rubbing against the ground and losing speed.
        var ball = scene.Ball(new Vector3(-4f, 0.55f, 0));
        scene.Host.Run(() =>
        {
            var body = ball.GameObject.GetComponent<Rigidbody>()!;
            body.Velocity = new Vector3(speed, 0, 0);
            body.UseGravity = false;
            // From here the ball reports its body's current speed, which the collision lowers. The
            // 12 row would fail if the crate simply asked for that speed after the hit.
            ball.FromBody = true;
        });
        scene.Harness.RunFrames(60);
        Assert.Equal(breaks ? 1 : 0, scene.Host.Run(() => ball.Given.Count));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_off_the_ground_is_removed_instead_of_falling_for_ever(bool landedFirst)
    {
        using var scene = Scene.Make();
        // Beyond the ground's edge, or landed on it and then knocked off.
        var crate = scene.Drop(landedFirst ? new Vector3(0, 3f, 0) : new Vector3(15f, 10f, 0));
        if (landedFirst)
        {
            scene.Land(crate);
            // The crate has already landed when it is moved past the edge, so the removal must
            // also work for a crate that physics is now dropping.
            scene.Host.Run(() => crate.Transform.Position = new Vector3(15f, 0.5f, 0));
        }
        scene.Harness.RunUntilOrFail(() => scene.Host.Run(() => !IsAlive(crate)), "the lost crate's removal", 60 * 20);
        Assert.Empty(scene.Host.Run(() => scene.Spawner.SpawnedCrates));
    }

    [Fact]
    public void The_round_finish_fades_every_crate_even_one_still_under_its_parachute_and_the_round_ends_with_none_left()
    {
        using var scene = Scene.Make();
        var (landed, falling) = scene.LandedAndFalling();
        scene.Harness.Frame();
        // The transition must reach both states at once: the landed crate long before its 5 s are
        // over, and the falling one while it still hangs from its parachute.
        scene.Host.Run(() => scene.Spawner.OnGameMessage(new RoundFinishTransitionGE(null, 0)));
        var (fading, parachuteFades) = scene.Host.Run(() => (landed.IsFading && falling.IsFading, falling._parachuteRenderer!.SharedMaterial!.Transparent));
        Assert.Equal((true, true), (fading, parachuteFades));
        Assert.False(scene.Host.Run(() => scene.Spawner.DropsEnabled));
        // The step is slightly longer than the 0.6 s fade.
        scene.Harness.AdvanceSeconds(0.7);
        Assert.Empty(scene.Host.Run(() => scene.Spawner.SpawnedCrates));
        // The falling crate went away by fading in the air, not by landing first.
        Assert.False(scene.Host.Run(() => falling.IsLanded));

        // A crate left when the round finishes (time stopped before its fade ended) goes with the round.
        var late = scene.Drop(new Vector3(0, 8f, 0));
        // Both messages arrive in one Run, so no time passes and the fade cannot finish. The
        // finish message has to remove the crate by itself.
        scene.Host.Run(() =>
        {
            scene.Spawner.OnGameMessage(new RoundFinishTransitionGE(null, 0));
            scene.Spawner.OnGameMessage(new RoundFinishMsg(null, 0));
        });
        scene.Harness.Frame();
        // The spawner's children are searched as well as its list, since a crate could leave the
        // list and still remain in the scene.
        Assert.Empty(scene.Host.Run(() => scene.Spawner.Transform.Children.Where(t => t.GameObject.GetComponent<SumoPowerUpCrate>() is not null).ToList()));
        Assert.False(scene.Host.Run(() => IsAlive(late)));
    }

    [Fact]
    public void Drops_run_from_the_round_start_the_first_after_half_the_range_and_each_next_after_the_whole_range()
    {
        using var scene = Scene.Make();
        var start = scene.Host.Run(() =>
        {
            scene.Spawner.OnGameMessage(new RoundStartMsg(null, 0));
            return Time.ScaledTime;
        });
        var drops = new List<double>();
        // Starting from the round's start time keeps a LastDropTime from before the round from
        // being counted as a drop.
        var last = start;
        // At 60 frames a second this covers 200 s. The slowest case needs 15 + 4 x 30 = 135 s for
        // five drops, so the count below does not depend on luck.
        for (var frame = 0; frame < 60 * 200; frame++)
        {
            scene.Harness.Frame();
            var now = scene.Host.Run(() => scene.Spawner.LastDropTime);
            // A drop is noticed by the change in LastDropTime, so crates that have since expired
            // are still counted.
            if (now > last)
            {
                drops.Add(now);
                last = now;
            }
        }
        Assert.True(drops.Count >= 5, $"{drops.Count} drops");
        var gaps = drops.Zip(drops.Skip(1), (a, b) => b - a).ToList();
        // Half of the 5 to 30 s range is 2.5 to 15 s. The extra 0.05 s allows for a drop happening
        // on the first frame after it is due.
        Assert.InRange(drops[0] - start, 2.5, 15.05);
        Assert.All(gaps, g => Assert.InRange(g, 5.0, 30.05));

        // After the finish transition no crate drops, whatever the time.
        scene.Host.Run(() => scene.Spawner.OnGameMessage(new RoundFinishTransitionGE(null, 0)));
        // Forty seconds is longer than the longest possible wait, so a drop still pending would
        // have happened by now.
        scene.Harness.AdvanceSeconds(40);
        Assert.Equal(last, scene.Host.Run(() => scene.Spawner.LastDropTime));
    }

    [Fact]
    public void A_rounds_first_wait_is_drawn_from_half_the_range_and_every_later_one_from_the_whole_range()
    {
        using var scene = Scene.Make();
        var (first, later) = scene.Host.Run(() =>
        {
            var first = new List<double>();
            var later = new List<double>();
            // The draws share one Run, so the clock stands still and each difference is exactly
            // the wait that was drawn.
            for (var i = 0; i < 200; i++)
            {
                scene.Spawner.StartDrops();
                first.Add(scene.Spawner.NextDropTime - Time.ScaledTime);
                scene.Spawner.UpdateNextDropTime();
                later.Add(scene.Spawner.NextDropTime - Time.ScaledTime);
            }
            return (first, later);
        });
        Assert.All(first, w => Assert.InRange(w, 2.5, 15.0));
        Assert.All(later, w => Assert.InRange(w, 5.0, 30.0));
        // The two ranges overlap between 5 and 15 s. A first wait below 5 and a later one above 15
        // show that the draws really use different ranges, which the bounds alone would not prove.
        Assert.Contains(first, w => w < 5.0);
        Assert.Contains(later, w => w > 15.0);
    }

    [Fact]
    public void Drop_positions_stay_within_the_radius_and_start_at_the_height_range_minimum()
    {
        using var scene = Scene.Make();
        var points = scene.Host.Run(() => Enumerable.Range(0, 400).Select(_ => scene.Spawner.GetRandomDropPosition()).ToList());
        Assert.All(points, p =>
        {
            // The height is left out of the distance, which is measured on the ground plane. The
            // added 0.001 allows for float rounding at the rim of the 10-unit circle.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 10.001f, p.ToString());
            Assert.Equal(10f, p.Y);
        });
        // At least one point lies far from the middle, so a spawner that dropped everything near
        // the centre would fail even though it kept within the radius.
        Assert.Contains(points, p => new Vector2(p.X, p.Z).Length() > 6f);
    }
}
