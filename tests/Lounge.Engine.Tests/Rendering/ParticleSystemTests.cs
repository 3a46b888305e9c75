/*
 * Runs particle systems frame by frame on a test device and checks how many particles live, where
 * they are and when the system stops. Emitter builds the harness and one configured system; a test
 * then advances time with Frame, RunFrames or Simulate and reads the result. Scene changes go
 * through the device's Run. Expected counts follow from rate, lifetime and frame length, which is
 * 0.1 s unless a test passes another.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. Tests do so through a separate
    /// using variable, because a deconstructed tuple can't be declared with using.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, ParticleSystem System) Emitter(Action<ParticleSystem> configure, float frameSeconds = 0.1f)
    {
        var harness = new DeviceHarness(seed: 21, frameSeconds: frameSeconds);
        var device = harness.AddHost();
        var system = device.Run(() =>
        {
            var go = new GameObject("sparks");
            // The object stays inactive while it is configured, so the system starts with the
            // test's settings and not with its defaults.
            go.SetActive(false);
            var system = go.AddComponent<ParticleSystem>();
            configure(system);
            go.SetActive(true);
            return system;
        });
        return (harness, device, system);
    }

    // Rate 10/s, lifetime 1 s, frames of 0.1 s: one particle a frame, each living ten frames.
    [Theory]
    [InlineData(5, 5)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    public void Particles_are_emitted_at_the_rate_and_die_at_the_end_of_their_lifetime(int frames, int alive)
    {
        var (harness, _, system) = Emitter(s =>
        {
            s.EmissionRate = 10;
            s.StartLifetime = 1f;
        });
        using var owner = harness;
        harness.RunFrames(frames);
        // After 25 frames 25 particles have been emitted and the oldest 15 have died, which leaves
        // 10.
        Assert.Equal(alive, system.ParticleCount);
    }

    [Fact]
    public void A_copy_of_a_running_system_plays_with_buffers_of_its_own_and_leaves_the_original_alone()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 10;
            s.StartLifetime = 1f;
            s.Bursts.Add(new ParticleBurst(0f, 3));
        });
        using var owner = harness;
        harness.RunFrames(4);
        var before = system.ParticleCount;
        var copy = d.Run(() => EngineObject.Instantiate(system.GameObject).GetComponent<ParticleSystem>()!);
        d.Run(() => copy.Play());
        harness.RunFrames(3);
        Assert.True(copy.IsPlaying);
        // The copy starts its own cycle: its burst of 3 and about one particle for each of the
        // three frames. The range allows one either way for the frame in which it starts.
        Assert.InRange(copy.ParticleCount, 3 + 2, 3 + 4);
        // The original gains one particle a frame and loses none, as seven frames are shorter than
        // its lifetime of 1 s.
        Assert.Equal(before + 3, system.ParticleCount);
    }

    [Fact]
    public void Stopping_ends_emission_the_live_particles_finish_their_lives_and_then_the_system_is_done()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 10;
            s.StartLifetime = 0.5f;
            s.StopAction = ParticleStopAction.Disable;
        });
        using var owner = harness;
        harness.RunFrames(8);
        d.Run(() => system.Stop());
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        // Eight were emitted, but a lifetime of 0.5 s keeps only the last five. Stopping leaves
        // them alone, so the system is still playing though no longer emitting.
        Assert.Equal(5, system.ParticleCount);

        harness.RunFrames(5);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        // The stop action waits for the last particle to die; disabling the object at Stop would
        // cut the particles off.
        Assert.False(system.GameObject.ActiveSelf);
    }

    [Fact]
    public void Stop_with_clear_removes_the_particles_at_once_and_emit_works_while_stopped()
    {
        var (harness, d, system) = Emitter(s => s.EmissionRate = 10);
        using var owner = harness;
        harness.RunFrames(4);
        d.Run(() => system.Stop(clear: true));
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        d.Run(() => system.Emit(7));
        harness.RunFrames(3);
        // Three more frames at 10 a second would have added three particles, so exactly 7 shows
        // that Emit didn't restart emission.
        Assert.Equal(7, system.ParticleCount);
    }

    [Fact]
    public void A_small_burst_takes_room_for_its_particles_and_not_for_the_cap()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 0;
            s.MaxParticles = 1000;
        });
        using var owner = harness;
        var bytes = d.Run(() =>
        {
            // The first particle is emitted before measuring, so the creation of the first buffer
            // isn't counted.
            system.Emit(1);
            // The counter covers this thread only, so work on other threads doesn't disturb the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            system.Emit(13);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(14, system.ParticleCount);
        // Fourteen particles fit the first buffer; a buffer for the cap would be tens of kilobytes.
        Assert.True(bytes < 2048, $"{bytes} B for thirteen more particles");
    }

    [Fact]
    public void A_one_shot_burst_fires_once_per_cycle_and_a_system_that_does_not_loop_stops_after_its_duration()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 0;
            s.Loop = false;
            s.Duration = 0.5f;
            s.StartLifetime = 0.35f;
            // The second burst repeats: 3 particles at 0.2 s and 3 more at 0.3 s.
            s.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.2f, 3, Cycles: 2, Interval: 0.1f)];
            s.StopAction = ParticleStopAction.Destroy;
        });
        using var owner = harness;
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            harness.Frame();
            counts.Add(system.ParticleCount);
        }
        // Bursts at 0, 0.2 and 0.3 s; at 0.5 s the first burst's particles have lived their 0.35 s and the cycle ends.
        Assert.Equal([12, 15, 18, 18, 6], counts);
        Assert.False(system.IsEmitting);
        // The last particles are born at 0.3 s and die at about 0.65 s, so five more frames are
        // enough for the destroy action to run.
        harness.RunFrames(5);
        d.Run(() => Assert.Empty(EngineObject.FindObjectsByType<ParticleSystem>()));
    }

    // Twenty frames into a 5 s cycle the duration drops to 1 s: a looping system starts its next cycle and goes on
    // emitting at its rate, one that does not loop stops.
    [Theory]
    [InlineData(true, 22)]
    [InlineData(false, 20)]
    public void Shortening_the_duration_below_the_cycles_time_ends_the_cycle(bool loop, int count)
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 10;
            s.Loop = loop;
            s.Duration = 5;
        });
        using var owner = harness;
        harness.RunFrames(20);
        // The cycle is already 2 s old here, so the new duration lies behind it. The loop case
        // adds one particle in each of the next two frames, 20 + 2 = 22.
        d.Run(() => system.Duration = 1);
        harness.RunFrames(2);
        Assert.Equal(loop, system.IsEmitting);
        Assert.Equal(count, system.ParticleCount);
    }

    [Fact]
    public void After_a_long_stall_a_looping_system_emits_only_what_its_lifetime_can_hold()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 10;
            s.StartLifetime = 1f;
            s.Duration = 0.01f;
        });
        using var owner = harness;
        // This one step spans a million cycles of 0.01 s and 100,000 particles' worth of emission.
        // Only those born in the last second can still be alive, 10 × 1 s, give or take one at the
        // edges.
        d.Run(() => system.Simulate(10_000f));
        Assert.InRange(system.ParticleCount, 9, 11);
    }

    [Fact]
    public void Particles_fly_along_the_cone_and_fall_with_gravity_on_game_time_and_freeze_at_time_scale_0()
    {
        var (harness, d, system) = Emitter(s =>
        {
            s.EmissionRate = 0;
            // An angle of 0 and a tiny radius make the throw practically vertical, so height alone
            // can be checked against the formula.
            s.Shape = new ParticleShape(ParticleShapeKind.Cone, Radius: 0.01f, Angle: 0);
            s.StartSpeed = 10f;
            // The particle has to outlive the flight and the frozen frames after it, as it is read
            // again at the end.
            s.StartLifetime = 10f;
            s.GravityModifier = 1;
            s.SimulationSpace = ParticleSimulationSpace.World;
        }, frameSeconds: 0.01f);
        using var owner = harness;
        d.Run(() => system.Emit(1));
        harness.RunFrames(100);
        var (position, _, _) = system.GetParticle(0);
        // Thrown up at 10 m/s for one second: y = 10 − 9.81 / 2 (within the step's error).
        Assert.InRange(position.Y, 5.0f, 5.2f);

        d.Run(() => Time.TimeScale = 0);
        harness.RunFrames(50);
        // The comparison is exact: with no game time passing, not even a rounding difference may
        // creep in.
        Assert.Equal(position, system.GetParticle(0).Position);
    }

    [Fact]
    public void A_local_system_carries_its_particles_along_and_a_world_one_leaves_them()
    {
        foreach (var space in new[] { ParticleSimulationSpace.Local, ParticleSimulationSpace.World })
        {
            var (harness, d, system) = Emitter(s =>
            {
                s.EmissionRate = 0;
                // Without speed or spread the particle moves only if the system carries it.
                s.StartSpeed = 0f;
                s.Shape = new ParticleShape(ParticleShapeKind.Point);
                s.SimulationSpace = space;
            });
            using var owner = harness;
            d.Run(() => system.Emit(1));
            d.Run(() => system.Transform.LocalPosition = new Vector3(5, 0, 0));
            harness.Frame();
            // GetParticle reports world positions: the local particle follows the object to x = 5,
            // while the world one stays at 0 where it was born.
            Assert.Equal(space == ParticleSimulationSpace.Local ? 5f : 0f, system.GetParticle(0).Position.X, 4);
        }
    }

    [Fact]
    public void Live_particles_are_drawn_as_one_camera_facing_mesh()
    {
        var (harness, d, system) = Emitter(s => s.EmissionRate = 0);
        using var owner = harness;
        var renderer = new NullRenderer(1920, 1080);
        d.Runtime.Renderer = renderer;
        // A camera is needed for the scene to be drawn and for the particles to have something to
        // face.
        d.Run(() => new GameObject(SceneCamera.MainCameraTag).AddComponent<SceneCamera>().Transform.LocalPosition = new Vector3(0, 0, 10));
        harness.Frame();
        // With the camera in place but no live particles, not even an empty mesh is drawn.
        Assert.Empty(renderer.MeshDraws);
        d.Run(() => system.Emit(3));
        harness.Frame();
        // Three particles share a single draw call instead of taking one each.
        var draw = Assert.Single(renderer.MeshDraws);
        Assert.True(draw.Transparent);
        Assert.Equal(BuiltinShaders.SpriteName, draw.Shader.Name);
    }
}
