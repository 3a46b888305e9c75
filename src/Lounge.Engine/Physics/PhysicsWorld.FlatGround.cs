using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Lounge.Engine.Physics;

/// <summary>
/// A character's queries against an unrotated static box it stands over: while the capsule stays above the box's
/// top and at least its radius inside the top's edges (where the move starts and where it ends), only the top face
/// can be met, so the sweep is one division and the overlap none, with no narrow-phase search. Anything else (a
/// capsule near an edge, sunk into the box, a rotated box) goes the general way.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private bool _flatQuery;
    private Vector3 _flatFrom;
    private Vector3 _flatDir;
    private float _flatMaxDistance;
    private float _flatFeet;
    private float _flatRadius;
    private bool _flatHit;
    private float _flatDistance;
    private Vector3 _flatPoint;
    private Collider? _flatCollider;

    /// <summary>The next tree query is a capsule's sweep from its centre (or, with no distance, its overlap there).</summary>
    private void BeginFlatQuery(CharacterController cc, Vector3 center, Vector3 dir, float maxDistance)
    {
        _flatQuery = true;
        _flatFrom = center;
        _flatDir = dir;
        _flatMaxDistance = maxDistance;
        _flatFeet = cc.HalfLength + cc.Radius;
        _flatRadius = cc.Radius;
        _flatHit = false;
        _flatDistance = float.PositiveInfinity;
    }

    private void EndFlatQuery() => _flatQuery = false;

    /// <summary>
    /// Whether the collider is a box the current capsule query meets only through its top; a hit along the sweep
    /// is kept when it is the nearest such so far.
    /// </summary>
    private bool HandledAsFlatTop(Collider c)
    {
        if (!_flatQuery || c is not BoxCollider || c.Owner is not null || c.StaticBody is not { } body || c.Shape is not { } shape) return false;
        if (MathF.Abs(body.Orientation.W) < 1 - 1e-6f) return false;
        Vector3 center = body.Position.ToNumerics(), half;
        switch (shape)
        {
            case BoxShape box:
                half = box.Size.ToNumerics() / 2;
                break;
            case TransformedShape { OriginalShape: BoxShape box } moved when MathF.Abs(moved.Transformation.Trace() - 3) < 1e-5f:
                half = box.Size.ToNumerics() / 2;
                center += moved.Translation.ToNumerics();
                break;
            default:
                return false;
        }
        var top = center.Y + half.Y;
        var feet = _flatFrom.Y - _flatFeet;
        if (feet < top) return false;
        var end = _flatFrom + _flatDir * _flatMaxDistance;
        var inX = half.X - _flatRadius;
        var inZ = half.Z - _flatRadius;
        if (MathF.Abs(_flatFrom.X - center.X) > inX || MathF.Abs(_flatFrom.Z - center.Z) > inZ
            || MathF.Abs(end.X - center.X) > inX || MathF.Abs(end.Z - center.Z) > inZ)
            return false;
        if (_flatDir.Y < -1e-6f)
        {
            var distance = (feet - top) / -_flatDir.Y;
            if (distance <= _flatMaxDistance && distance < _flatDistance)
            {
                _flatHit = true;
                _flatDistance = distance;
                _flatPoint = new Vector3(_flatFrom.X + _flatDir.X * distance, top, _flatFrom.Z + _flatDir.Z * distance);
                _flatCollider = c;
            }
        }
        return true;
    }

    /// <summary>
    /// The tree sweep's answer and the flat top's, whichever is nearer; false when neither hit. The collider met
    /// is kept for the caller.
    /// </summary>
    private bool NearerOfFlat(bool found, IDynamicTreeProxy? proxy, ref float distance, ref Vector3 normal, ref Vector3 point)
    {
        var treeHit = found && proxy is not null;
        if (!_flatHit || (treeHit && distance <= _flatDistance))
        {
            _sweepHit = treeHit ? ColliderOf(proxy!) : null;
            return treeHit;
        }
        _sweepHit = _flatCollider;
        distance = _flatDistance;
        normal = Vector3.UnitY;
        point = _flatPoint;
        return true;
    }
}
