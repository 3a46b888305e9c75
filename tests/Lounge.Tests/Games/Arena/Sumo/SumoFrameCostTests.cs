using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Crates;
using Lounge.Party.Utils;
using Lounge.TestSupport;
using Xunit.Abstractions;

namespace Lounge.Tests.Games.Arena.Sumo;

[Collection(AllocationCollection.Name)]
public sealed class SumoFrameCostTests(ITestOutputHelper output)
{
    /// <summary>Counts the contacts its ball has with other balls.</summary>
    private sealed class BallContacts : Behaviour
    {
        public int Count;

        protected override void OnCollisionEnter(Collision collision) => Note(collision);

        protected override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision)
        {
            if (SumoObjectTag.Has(collision.GameObject, SumoObjectTag.HitListener)) Count++;
        }
    }

    [Fact]
    public void Host_frames_of_eight_balls_bumping_into_each_other_allocate_nothing()
    {
        using var rig = SumoRig.Match(0, out _, bots: 8, roundTime: 300);
        var balls = rig.Host.Run(() =>
        {
            // No crates: every frame is of balls rolling and meeting. A fence just past the edge keeps them all in.
            EngineObject.FindFirstObjectByType<SumoPowerUpSpawnerController>()!.Enabled = false;
            ArenaFence.Build(SumoHostScene.ArenaRadius, SumoHostScene.ArenaLayer);
            return rig.Game.ScenePlayers.Select(b => b!.Body!.GameObject.AddComponent<BallContacts>()).ToList();
        });
        // Every second the balls are packed together in the middle again, so that they keep hitting each other.
        void Pack(float radius = 2.2f) => rig.Host.Run(() =>
        {
            var i = 0;
            foreach (var ball in rig.Game.ScenePlayers)
            {
                var angle = i++ * MathF.Tau / 8;
                ball!.Body!.ResetVelocities();
                ball.Body.Position = new Vector3(MathF.Cos(angle) * radius, ball.Body.Position.Y, MathF.Sin(angle) * radius);
            }
        });
        int Contacts() => rig.Host.Run(() => balls.Sum(b => b.Count));
        int Clock() => rig.Host.Run(() => CountdownTimerController.Instance!.RemainingCountdownTime);

        // The first meetings of each two balls, the first hits' bursts and sounds, the first dashes: made once, then kept.
        for (var second = 0; second < 60; second++)
        {
            // Packed tighter too, for more contacts at once than the measured seconds have.
            Pack(second % 2 == 0 ? 1.6f : 2.2f);
            rig.Harness.RunFrames(60);
        }

        var quiet = new List<long>();
        var ticks = 0;
        var contactFrames = 0;
        for (var second = 0; second < 20; second++)
        {
            Pack();
            for (var frame = 0; frame < 60; frame++)
            {
                var clock = Clock();
                var contacts = Contacts();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                rig.Harness.Frame();
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (Contacts() > contacts) contactFrames++;
                // The round clock's label changes once a second: those frames make its text.
                if (Clock() != clock) ticks++;
                else quiet.Add(bytes);
            }
        }
        var playing = rig.Host.Run(() => rig.Game.PlayersNotDefeated.Count);
        output.WriteLine($"{contactFrames} frames with balls in contact; {quiet.Count} quiet frames allocated {quiet.Sum()} B in {quiet.Count(b => b > 0)} frames; {ticks} clock ticks");
        Assert.Equal(8, playing);
        Assert.True(contactFrames > 600, $"only {contactFrames} frames with balls in contact");
        // Only the world's pools may still grow, now and then, to a new high mark of contacts at once.
        var allocating = quiet.Count(b => b > 0);
        Assert.True(allocating <= quiet.Count / 100, $"{allocating} of {quiet.Count} frames allocated ({quiet.Sum()} B)");
        rig.Host.Device.AssertNoErrors();
    }
}
