using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lounge.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private CharacterController? _mover;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.RayCastFilterPre? _characterRayPre;
    private int _syncedFrame = -1;
    private Collider? _sweepHit;
    private bool _sideHitLedge;

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        ColliderOf(proxy) is { IsTrigger: false } c && _mover is not null && MayTouch(_mover, c) && !HandledAsFlatTop(c);

    /// <summary>Puts a moved static collider's body where its transform now is.</summary>
    internal void SyncStatic(Collider c)
    {
        if (c.Registered) SyncCollider(c);
    }

    /// <summary>
    /// Puts a character controller's body at <paramref name="position"/>, where its move left it. One with no body
    /// of its own and an unchanged shape only moves and turns its static body; anything else (a new size, a body
    /// above it) takes the full collider sync.
    /// </summary>
    internal void SyncMovedCharacter(CharacterController cc, Vector3 position)
    {
        if (!cc.Registered) return;
        if (cc.Owner is not null || cc.ShapeDirty || cc.Shape is null || cc.StaticBody is not { } body)
        {
            SyncCollider(cc);
            return;
        }
        var p = position.ToJ();
        var q = JitterMath.WorldRotation(cc.Transform).ToJ();
        if ((body.Position - p).LengthSquared() > 1e-12f) body.Position = p;
        if (MathF.Abs(JQuaternion.Dot(body.Orientation, q)) < 1 - 1e-7f) body.Orientation = q;
    }

    /// <summary>The character's end position and what it touched, for a move from <paramref name="start"/>.</summary>
    internal (Vector3 end, CollisionFlags flags) MoveCharacter(CharacterController cc, Vector3 start, Vector3 motion)
    {
        // Once per frame the whole world catches up with the objects; the mover's own shape follows its move (its
        // queries never meet itself).
        var frame = Time.FrameCount;
        if (_syncedFrame != frame)
        {
            _syncedFrame = frame;
            Sync();
        }
        _mover = cc;
        _sweepPre ??= SweepPre;
        var flags = CollisionFlags.None;
        var center = start + cc.Center;
        var walkable = MathF.Cos(cc.SlopeLimit * MathF.PI / 180f) - 1e-4f;
        center = Depenetrate(cc, center);

        // Sideways part first (with a step up when blocked), then the vertical part.
        var horizontal = motion with { Y = 0 };
        var vertical = new Vector3(0, motion.Y, 0);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            _sideHitLedge = false;
            var (moved, f) = Slide(cc, center, horizontal, walkable, climb: false);
            // Another character is no ledge: the step up is tried only for what else stopped the move.
            var blocked = (f & CollisionFlags.Sides) != 0 && _sideHitLedge;
            if (blocked && cc.StepOffset > 0 && vertical.Y <= 0)
            {
                var (stepped, sf) = StepUp(cc, center, horizontal, walkable);
                if (stepped is { } s && Vector3.DistanceSquared(s with { Y = 0 }, center with { Y = 0 }) > Vector3.DistanceSquared(moved with { Y = 0 }, center with { Y = 0 }) + 1e-8f)
                {
                    moved = s;
                    f = sf;
                }
            }
            center = moved;
            flags |= f;
        }
        if (vertical.LengthSquared() > 1e-12f)
        {
            var (moved, f) = Slide(cc, center, vertical, walkable, climb: false);
            center = moved;
            flags |= f;
        }
        else if ((flags & CollisionFlags.Below) == 0 && IsOnGround(cc, center, walkable))
        {
            flags |= CollisionFlags.Below;
        }
        _mover = null;
        return (center - cc.Center, flags);
    }

    /// <summary>Moves the capsule along <paramref name="motion"/>, sliding along surfaces, up to four bounces.</summary>
    private (Vector3 center, CollisionFlags flags) Slide(CharacterController cc, Vector3 center, Vector3 motion, float walkable, bool climb)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var skin = cc.SkinWidth;
        for (var i = 0; i < 4 && remaining.LengthSquared() > 1e-12f; i++)
        {
            var distance = remaining.Length();
            var dir = remaining / distance;
            if (!Sweep(cc, center, dir, distance + skin, out var hitDistance, out var normal))
            {
                center += remaining;
                break;
            }
            var travel = MathF.Max(0, hitDistance - skin);
            center += dir * MathF.Min(travel, distance);
            // The surface normal, towards the capsule.
            if (normal.Y >= walkable) flags |= CollisionFlags.Below;
            else if (normal.Y <= -0.5f) flags |= CollisionFlags.Above;
            else
            {
                flags |= CollisionFlags.Sides;
                if (_sweepHit is not CharacterController) _sideHitLedge = true;
            }
            remaining = dir * MathF.Max(0, distance - travel);
            // Falling onto walkable ground ends the move there: no sliding down slopes or off ledges' rounded edges.
            if (!climb && motion.X == 0 && motion.Z == 0 && motion.Y < 0 && normal.Y >= walkable) break;
            var plane = normal;
            // A slope too steep to walk is a wall for sideways moves: slide along it, never up it.
            if (!climb && normal.Y < walkable && normal.Y > -0.5f)
            {
                var flat = normal with { Y = 0 };
                if (flat.LengthSquared() > 1e-8f) plane = Vector3.Normalize(flat);
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (Vector3.Dot(remaining, motion) <= 0) break;
        }
        return (center, flags);
    }

    /// <summary>Up by the step offset, across, then down onto walkable ground; null when that fails.</summary>
    private (Vector3? center, CollisionFlags flags) StepUp(CharacterController cc, Vector3 center, Vector3 horizontal, float walkable)
    {
        var up = cc.StepOffset;
        var (raised, upFlags) = Slide(cc, center, new Vector3(0, up, 0), walkable, climb: true);
        if ((upFlags & CollisionFlags.Above) != 0 || raised.Y - center.Y < up * 0.5f) return (null, CollisionFlags.None);
        var (across, acrossFlags) = Slide(cc, raised, horizontal, walkable, climb: false);
        var drop = raised.Y - center.Y + cc.SkinWidth;
        // Landing on the ledge's rounded edge counts (the next moves ride over it) if the edge is no higher than
        // the step and the ground straight below is walkable: a steep slope is no stair.
        if (!Sweep(cc, across, -Vector3.UnitY, drop + cc.SkinWidth, out var down, out _, out var touched)) return (null, CollisionFlags.None);
        var feet = center.Y - cc.HalfLength - cc.Radius;
        if (touched.Y > feet + up + cc.SkinWidth) return (null, CollisionFlags.None);
        var landed = across - new Vector3(0, MathF.Max(0, down - cc.SkinWidth), 0);
        _characterRayPre ??= proxy => SweepPre(proxy);
        // The surface just past the touched edge: a ledge's top is flat, a steep slope is not.
        var probe = touched + Vector3.Normalize(horizontal) * 0.02f + new Vector3(0, 0.05f, 0);
        if (_world.DynamicTree.RayCast(probe.ToJ(), (-Vector3.UnitY).ToJ(), 0.1f, _characterRayPre, null,
                out _, out var groundNormal, out _) && groundNormal.Y < walkable)
            return (null, CollisionFlags.None);
        return (landed, (acrossFlags & ~CollisionFlags.Below) | CollisionFlags.Below);
    }

    private bool IsOnGround(CharacterController cc, Vector3 center, float walkable) =>
        Sweep(cc, center, -Vector3.UnitY, cc.SkinWidth * 2, out _, out var normal) && normal.Y >= walkable;

    /// <summary>The first solid collider the capsule meets along <paramref name="dir"/> within <paramref name="maxDistance"/>.</summary>
    private bool Sweep(CharacterController cc, Vector3 center, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        Sweep(cc, center, dir, maxDistance, out distance, out normal, out _);

    private bool Sweep(CharacterController cc, Vector3 center, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out Vector3 point)
    {
        var position = center.ToJ();
        var direction = dir.ToJ();
        var identity = JQuaternion.Identity;
        BeginFlatQuery(cc, center, dir, maxDistance);
        var found = _world.DynamicTree.SweepCastCapsule(cc.Radius, cc.HalfLength, identity, position, direction, maxDistance,
            _sweepPre, null, out var proxy, out _, out var onObstacle, out var n, out var lambda);
        EndFlatQuery();
        distance = lambda;
        point = onObstacle.ToNumerics();
        // The library's normal runs from the capsule to the obstacle.
        normal = -n.ToNumerics();
        if (found && proxy is not null && normal.LengthSquared() < 1e-8f) normal = -dir; // started touching
        return NearerOfFlat(found, proxy, ref distance, ref normal, ref point);
    }

    /// <summary>Pushes the capsule out of anything solid it overlaps.</summary>
    private Vector3 Depenetrate(CharacterController cc, Vector3 center)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius: cc.Radius, halfLength: cc.HalfLength);
        var identity = JQuaternion.Identity;
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var c = center.ToJ();
            var extent = new JVector(cc.Radius, cc.HalfLength + cc.Radius, cc.Radius);
            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, new JBoundingBox(c - extent, c + extent));
            var moved = false;
            BeginFlatQuery(cc, center, Vector3.Zero, 0);
            foreach (var proxy in _candidates)
            {
                _flatFrom = center;
                if (!SweepPre(proxy)) continue;
                var shape = ColliderOf(proxy)!.Shape!;
                if (shape.RigidBody is not { } body) continue;
                var orientation = body.Orientation;
                var bodyPosition = body.Position;
                // The cheap overlap test first; the penetration search only for what really overlaps.
                if (!NarrowPhase.Overlap(capsule, shape, identity, orientation, c, bodyPosition)) continue;
                if (!NarrowPhase.Collision(capsule, shape, identity, orientation, c, bodyPosition,
                        out _, out _, out var n, out var penetration) || penetration <= 0)
                    continue;
                center -= n.ToNumerics() * (penetration + cc.SkinWidth * 0.5f);
                c = center.ToJ();
                moved = true;
            }
            EndFlatQuery();
            if (!moved) break;
        }
        return center;
    }
}
