/*
 * Drives groups of shapes from spawn to end and checks what they report on the way: hits, the
 * count left at the end, sideways drift, and which sizes the catalogue and the lane accept. Each
 * test builds its own scene rig and reaches scene objects through rig.Run. Time moves between
 * those calls, by rig.Seconds or the harness, except in the drift test, which steps Move by hand.
 * Tests that watch for the end subscribe to OnShapeGroupEnded before the first hit, because its
 * second argument, the shapes left, is the value they compare.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class ShapeGroupTests
{
    [Fact]
    public void A_group_hit_shape_by_shape_ends_on_its_last_hit_with_none_left_and_is_handed_out_again_a_second_later()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        var group = rig.Group(0, -2f, "circle", "square", "star");
        var ends = new List<int>();
        rig.Run(() => group.OnShapeGroupEnded += (_, left) => ends.Add(left));
        Assert.Equal(["circle", "square", "star"], rig.Run(() => group.GetShapes()!));
        Assert.True(rig.Run(() => group.TryHitShapeGroup("square")));
        // A shape counts as hit once, so a repeat of the same name is refused while circle and
        // star are still open.
        Assert.False(rig.Run(() => group.TryHitShapeGroup("square")));
        Assert.True(rig.Run(() => group.TryHitShapeGroup("circle")));
        Assert.Empty(ends);
        Assert.True(rig.Run(() => group.TryHitShapeGroup("star")));
        Assert.Equal([0], ends);
        // Ended: nothing left to hit, no shape to name, and not yet free.
        Assert.Null(rig.Run(() => group.GetShapes()));
        // With the or, both calls must return false for the assertion to hold, so neither hitting
        // nor aiming works on an ended group.
        Assert.False(rig.Run(() => group.TryHitShapeGroup("star") || group.TrySetShapeAsFiredUpon("circle")));
        Assert.True(rig.Run(() => group.IsAlive && group.IsBeingKilled));
        // The ended group still counts as alive here, so the pool has to hand out a different one.
        Assert.NotSame(group, rig.Run(() => rig.Parts.Shapes.SpawnShapeGroup()));
        // Slightly more than the one second, so the release has happened by the next check.
        rig.Seconds(1.05);
        Assert.False(rig.Run(() => group.IsAlive));
        Assert.Same(group, rig.Run(() => rig.Parts.Shapes.SpawnShapeGroup()));
        Assert.Empty(rig.Lane(0).ShapeGroups);
    }

    [Fact]
    public void A_group_reaching_its_kill_point_reports_every_shape_left_aimed_at_or_not()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        var group = rig.Run(() => rig.Lane(0).SpawnShapesGroup(rig.Kinds("circle", "heart", "zigzag"), 2f)!);
        var ends = new List<int>();
        rig.Run(() => group.OnShapeGroupEnded += (_, left) => ends.Add(left));
        Assert.True(rig.Run(() => group.TryHitShapeGroup("circle")));
        Assert.True(rig.Run(() => group.TrySetShapeAsFiredUpon("heart")));
        // Aiming reserves a shape: a second aim at heart fails, and it no longer counts as a
        // target that is free.
        Assert.False(rig.Run(() => group.TrySetShapeAsFiredUpon("heart") || group.HasShapeNotFiredUpon("heart")));
        Assert.True(rig.Run(() => group.HasShapeNotFiredUpon("zigzag")));
        rig.Harness.RunUntilOrFail(() => ends.Count > 0, "group ended", 60 * 10);
        // Three shapes less the one hit leaves 2. Heart was aimed at but not hit, so it still
        // counts beside zigzag.
        Assert.Equal([2], ends);
        Assert.True(rig.Run(() => group.Transform.Position.Y) >= DuvadOrizavHostScene.KillY);
    }

    [Fact]
    public void The_sideways_drift_is_fastest_at_the_start_x_slowest_at_the_range_and_then_turns_back()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        var group = rig.Run(() => rig.Lane(0).SpawnShapesGroup(rig.Kinds("circle"), 0f)!);
        rig.Run(() =>
        {
            group._wobbleSpeed = 1f;
            group._wobbleMaxRange = 1f;
        });
        var startX = rig.Run(() => group.Transform.Position.X);
        // The step is so small that the group has hardly left its start x when the first velocity
        // is read.
        rig.Run(() => group.Move(0.0001f));
        var first = rig.Run(() => group.Velocity.X);
        // At the start x the push is 1.1 times the speed less the share of the range's 0.1 margin: (1.1 - 0.1 / 1.1).
        Assert.Equal(1.1f - 0.1f / 1.1f, MathF.Abs(first), 3);
        var direction = MathF.Sign(first);
        var slowest = float.MaxValue;
        var turned = false;
        // The cap gives the drift 2000 steps of 0.005, ten seconds of movement; a group that has
        // not turned by then fails the check below.
        for (var i = 0; i < 2000 && !turned; i++)
        {
            rig.Run(() => group.Move(0.005f));
            var v = rig.Run(() => group.Velocity.X);
            // The step that turns is left out of the minimum, so slowest holds speeds of the
            // outward way.
            if (MathF.Sign(v) != direction) turned = true;
            else slowest = MathF.Min(slowest, MathF.Abs(v));
        }
        Assert.True(turned);
        Assert.InRange(slowest, 0.1f, 0.11f);
        // The group may pass its range of 1 by no more than 0.01 before the turn.
        Assert.InRange(MathF.Abs(rig.Run(() => group.Transform.Position.X) - startX), 1f, 1.01f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    public void A_catalogue_of_four_kinds_serves_groups_of_up_to_three_distinct_kinds(int asked, int given)
    {
        using var rig = new DuvadOrizavSceneRig();
        var four = rig.Kinds("circle", "square", "star", "heart");
        var lists = rig.Run(() =>
        {
            rig.Parts.Shapes._shapeConfigs = four;
            return Enumerable.Range(0, 50).Select(_ => rig.Parts.Shapes.GetRandomShapeConfigList(asked)).ToList();
        });
        // Equal distinct and total counts rule out repeated kinds. Asking for 4 of 4 kinds gives
        // an empty list, not a shorter one of 3.
        Assert.All(lists, l => Assert.Equal(given, l.Distinct().Count()));
        Assert.All(lists, l => Assert.Equal(given, l.Count));
    }

    [Fact]
    public void Groups_of_no_kind_or_more_kinds_than_slots_are_refused_with_the_content_error_and_go_back_to_the_pool()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        Assert.Null(rig.Run(() => rig.Lane(0).SpawnShapesGroup([], 1f)));
        Assert.Null(rig.Run(() => rig.Lane(0).SpawnShapesGroup(rig.Kinds("circle", "square", "star", "heart", "zigzag"), 1f)));
        Assert.Contains(rig.Device.Errors, e => e.Message == ShapeGroupBehaviour.EmptyShapesError);
        Assert.Contains(rig.Device.Errors, e => e.Message == ShapeGroupBehaviour.TooManyShapesError);
        Assert.Empty(rig.Lane(0).ShapeGroups);
        // A group taken for a refused spawn must not stay marked alive, or the pool could not hand
        // it out again.
        Assert.All(rig.Run(() => rig.Parts.Shapes.ShapeGroups.ToList()), g => Assert.False(g.IsAlive));
    }
}
