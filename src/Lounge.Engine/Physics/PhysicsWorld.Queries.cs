/*
 * Answers ray, sphere and point queries against the colliders in the library's tree. Each public
 * query calls Sync first, so transforms changed since the last step count; the casts and the
 * overlap put their layer mask and trigger choice into shared fields that the filter callbacks
 * read. The casts turn the library's result into a RaycastHit, while the overlap takes candidates
 * from the tree and tests each one exactly. RaycastAll and OverlapSphere return lists owned by the
 * world, so a caller that keeps results past the next such query must copy them.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lounge.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<Collider> _overlaps = [];
    /// <summary>
    /// Set by each filtered query just before it enters the tree and read by Accepts during it, so
    /// a query started from inside a filter would change the outer one's rules.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The mask holds one bit per layer: mask 9 (bits 0 and 3) accepts layers 0 and 3. Comparing
    /// with != 0 rather than &gt; 0 keeps layer 31 working, whose bit is the sign bit.
    /// </summary>
    private bool Accepts(Collider c) =>
        (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// A proxy with no entry in the shape map is skipped before its shape is tested.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } c && Accepts(c);

    // A ray starting inside a collider does not hit it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // A direction shorter than 1e-6 has no dependable heading to normalise, so the query
        // misses rather than spreading NaN.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        Sync();
        // With a unit direction the library's lambda is the distance itself: direction (0, 0, 5)
        // and a surface 3 units away give 3.
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(q);
        var tree = _world.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray goes to the overload without a length, so infinity never enters the
        // library's arithmetic.
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is null || ColliderOf(proxy) is not { } collider) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    private readonly List<RaycastHit> _allHits = [];
    private DynamicTree.RayCastFilterPost? _collectPost;
    private Vector3 _rayOrigin, _rayDirection;

    // Writes every hit down and refuses it, so the tree goes on to the next.
    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0 && result.Entity is { } entity && ColliderOf(entity) is { } collider)
        {
            _allHits.Add(new RaycastHit
            {
                Point = _rayOrigin + _rayDirection * result.Lambda,
                Normal = result.Normal.ToNumerics(),
                Distance = result.Lambda,
                Collider = collider,
            });
        }
        return false;
    }

    /// <summary>Every collider along the ray within the distance, nearest first, in a list the next query reuses.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared ahead of the argument checks, so bad input gives an empty list and not the
        // previous query's hits.
        _allHits.Clear();
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f) return _allHits;
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return _allHits;
        Sync();
        _rayOrigin = origin;
        _rayDirection = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(q);
        _collectPost ??= CollectHit;
        var tree = _world.DynamicTree;
        // The call's own result is ignored: CollectHit refuses every hit, and the answers are in
        // _allHits.
        if (float.IsPositiveInfinity(maxDistance)) tree.RayCast(origin.ToJ(), _rayDirection.ToJ(), _rayPre, _collectPost, out _, out _, out _);
        else tree.RayCast(origin.ToJ(), _rayDirection.ToJ(), maxDistance, _rayPre, _collectPost, out _, out _, out _);
        // The tree reports hits in its own traversal order, so nearest first has to be made here.
        _allHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return _allHits;
    }

    private DynamicTree.SweepCastFilterPre? _sweepQueryPre;
    private DynamicTree.SweepCastFilterPost? _sweepQueryPost;

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f) return false;
        // An infinite maxDistance passes and selects the unlimited sweep below; NaN, zero and
        // negative ones miss.
        if (!float.IsFinite(radius) || radius <= 0 || float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        Sync();
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(q);
        _sweepQueryPre ??= proxy => RayPre(proxy);
        // A collider the sphere already overlaps at the start is not hit.
        _sweepQueryPost ??= result => result.Lambda > 0;
        var tree = _world.DynamicTree;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector onObstacle, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepQueryPre, _sweepQueryPost, out proxy, out _, out onObstacle, out normal, out lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepQueryPre, _sweepQueryPost, out proxy, out _, out onObstacle, out normal, out lambda);
        if (!found || proxy is null || ColliderOf(proxy) is not { } collider) return false;
        hit = new RaycastHit
        {
            Point = onObstacle.ToNumerics(),
            // The library's normal runs from the sphere to the obstacle.
            Normal = -normal.ToNumerics(),
            Distance = lambda,
            Collider = collider,
        };
        return true;
    }

    /// <summary>The colliders touching the sphere, in a list the next query reuses.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        _overlaps.Clear();
        // Unlike SphereCast, a radius of zero is accepted and acts as a point test.
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0) return _overlaps;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(q);
        var c = center.ToJ();
        var r = new JVector(radius);
        // The box around the sphere only gathers candidates; one near a corner of the box may
        // still miss the sphere, which the narrow phase decides below.
        var box = new JBoundingBox(c - r, c + r);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        // The floor gives a zero radius a tiny sphere, so the narrow phase has a shape with some
        // extent.
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (ColliderOf(proxy) is not { } collider || !Accepts(collider)) continue;
            var shape = collider.Shape!;
            if (shape.RigidBody is not { } body) continue;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) _overlaps.Add(collider);
        }
        return _overlaps;
    }

    /// <summary>
    /// Takes the nearest surface point from the narrow phase, with no layer or trigger filter. A
    /// collider without a shape in the world, or a position inside it, gives the position back: for
    /// a unit box at the origin, (2, 0, 0) gives (0.5, 0, 0), but (0.2, 0, 0) gives itself.
    /// </summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 position)
    {
        Sync();
        if (collider.Shape is not { RigidBody: { } body } shape) return position;
        var point = new SupportPrimitives.Point();
        var p = position.ToJ();
        var q = JQuaternion.Identity;
        if (NarrowPhase.Distance(point, shape, q, body.Orientation, p, body.Position, out _, out var onShape, out _, out var distance)
            && distance > 0)
            return onShape.ToNumerics();
        return position;
    }
}
