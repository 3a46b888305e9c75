/*
 * Plays one knock-off on a round platform through the physics layer: two balls settle, one dashes
 * into the other, and the struck one falls through a trigger below. A ContactLog on each ball
 * records its contacts as text, and the assertions compare these with the final positions.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

/// <summary>The arena games' use of the layer end to end: balls on a round platform, a dash, a push off the edge.</summary>
public sealed class ArenaScenarioTests
{
    [Fact]
    public void A_dashing_ball_knocks_a_resting_one_off_a_round_arena_and_stays_on_itself()
    {
        using var rig = new PhysicsRig();
        rig.Run(() =>
        {
            var arena = new GameObject("arena");
            // The disc is 1 high and centred at -0.5, so its top lies at y = 0.
            arena.Transform.Position = new Vector3(0, -0.5f, 0);
            var disc = arena.AddComponent<CylinderCollider>();
            disc.Radius = 6;
            disc.Height = 1;
            var fall = new GameObject("fall zone");
            fall.Transform.Position = new Vector3(0, -6, 0);
            var zone = fall.AddComponent<BoxCollider>();
            // Spans y -7 to -5, and is wide enough to catch a ball flying far off the edge; as a
            // trigger it reports the ball without holding it.
            zone.Size = new Vector3(100, 2, 100);
            zone.IsTrigger = true;
        });
        var dasher = rig.Ball(new Vector3(-3, 0.5f, 0), name: "dasher");
        var target = rig.Ball(new Vector3(3, 0.5f, 0), name: "target");
        var (dasherLog, targetLog) = rig.Run(() =>
        {
            foreach (var b in new[] { dasher, target })
            {
                b.Constraints = RigidbodyConstraints.FreezeRotation;
                b.Drag = 0.5f;
                b.GetComponent<SphereCollider>()!.Bounciness = 1; // an elastic knock: the dasher stops, the target takes its speed
            }
            return (dasher.GameObject.AddComponent<ContactLog>(), target.GameObject.AddComponent<ContactLog>());
        });
        // Lets both balls settle on the disc before the dash.
        rig.Seconds(0.5f);
        rig.Run(() => dasher.AddForce(new Vector3(25, 0, 0), ForceMode.VelocityChange));
        rig.Seconds(3);

        Assert.Equal(1, dasherLog.Count("enter target"));
        Assert.Equal(1, targetLog.Count("enter dasher"));
        // The target touches the arena too, so the dasher's entry is looked up by object. Both
        // lists must share one order for the index to fit.
        var impact = targetLog.EnterRelativeVelocities[targetLog.Enters.FindIndex(c => c.GameObject == dasher.GameObject)];
        // Below the dash speed of 25, leaving room for drag on the way.
        Assert.True(impact.X > 15, $"impact {impact}");
        Assert.Equal(1, targetLog.Count("trigger-enter fall zone"));
        Assert.Equal(0, dasherLog.Count("trigger-enter fall zone"));
        rig.Run(() =>
        {
            Assert.True(target.Transform.Position.Y < -3, $"target at {target.Transform.Position}");
            Assert.Equal(0.5f, dasher.Transform.Position.Y, 0.05f);
            Assert.InRange(dasher.Transform.Position.X, -6f, 6f);
        });
        rig.Device.AssertNoErrors();
    }
}
