using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Lounge.Engine.Physics;

/// <summary>
/// A shape in the device's physics world. It moves with the <see cref="Rigidbody"/> on its object or an ancestor;
/// without one it is static (it still follows its transform when moved). A trigger reports overlaps and does not push.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;
    private int _excludeLayers;

    // The world's bookkeeping; a copy starts without it.
    [CloneIgnore] internal RigidBodyShape? Shape;
    [CloneIgnore] internal RigidBody? StaticBody;
    [CloneIgnore] internal Rigidbody? Owner;
    [CloneIgnore] internal Matrix4x4 ShapeMatrix;
    [CloneIgnore] internal bool ShapeDirty = true;
    [CloneIgnore] internal bool Registered;
    [CloneIgnore] internal int WorldIndex = -1;

    /// <summary>A trigger reports enter, stay and exit and takes part in no collision.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeDirty = true;
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Sliding friction, 0 (ice) and up; the body uses its first collider's.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0, value) : 0;
            ShapeDirty = true;
        }
    }

    /// <summary>How much of the speed a bounce keeps, 0 to 1; the body uses its first collider's.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            ShapeDirty = true;
        }
    }

    /// <summary>Layers this collider never touches (on top of the layer collision matrix).</summary>
    public int ExcludeLayers
    {
        get => _excludeLayers;
        set => _excludeLayers = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner ?? FindRigidbody();

    /// <summary>The collider's world-space bounding box centre and half extents (as of the last step).</summary>
    public (Vector3 Center, Vector3 Extents) Bounds
    {
        get
        {
            if (Shape is null) return (Transform.Position + _center, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            return ((min + max) / 2, (max - min) / 2);
        }
    }

    /// <summary>The closest point of the collider to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => PhysicsWorld.ForCurrent().ClosestPoint(this, position);

    /// <summary>Makes the library's shape at unit scale, before the object's scale and centre are applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private protected void MarkShapeDirty() => ShapeDirty = true;

    /// <summary>Stores a size: a value that is not finite falls back, a small one is raised to the minimum; a change rebuilds the shape.</summary>
    private protected void SetSize(ref float field, float value, float min, float fallback)
    {
        var v = float.IsFinite(value) ? Math.Max(min, value) : fallback;
        if (v == field) return;
        field = v;
        ShapeDirty = true;
    }

    protected override void OnEnable() => PhysicsWorld.ForCurrent().Register(this);

    protected override void OnDisable()
    {
        if (PhysicsWorld.Existing(Runtime) is { } world) world.Unregister(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Shape = null;
        StaticBody = null;
        Owner = null;
        Registered = false;
        ShapeDirty = true;
        WorldIndex = -1;
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, 0.0001f, 0.5f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The box's full size along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            var s = JitterMath.IsFinite(value) ? Vector3.Max(value, new Vector3(0.0001f)) : Vector3.One;
            if (s == _size) return;
            _size = s;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape((_size * Vector3.Abs(scale)).ToJ());
}

/// <summary>A capsule along one local axis: <see cref="Height"/> is its full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, 0.0001f, 0.5f);
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, 0, 2f);
    }

    /// <summary>The capsule's axis: 0 for x, 1 for y (the default), 2 for z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            var d = Math.Clamp(value, 0, 2);
            if (d == _direction) return;
            _direction = d;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (along, across) = AxisScale(scale, _direction);
        var radius = _radius * across;
        var length = MathF.Max(0, _height * along - 2 * radius);
        return AlongAxis(new CapsuleShape(radius, MathF.Max(length, 0.0001f)), _direction);
    }

    internal static (float along, float across) AxisScale(Vector3 scale, int direction)
    {
        var s = Vector3.Abs(scale);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }

    /// <summary>The library's round shapes run along y; turn them onto x or z.</summary>
    internal static RigidBodyShape AlongAxis(RigidBodyShape shape, int direction) => direction switch
    {
        0 => new TransformedShape(shape, Jitter2.LinearMath.JMatrix.CreateRotationZ(MathF.PI / 2)),
        2 => new TransformedShape(shape, Jitter2.LinearMath.JMatrix.CreateRotationX(MathF.PI / 2)),
        _ => shape,
    };
}

/// <summary>An upright cylinder (along local y).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, 0.0001f, 0.5f);
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, 0.0001f, 1f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (along, across) = CapsuleCollider.AxisScale(scale, 1);
        return new CylinderShape(height: _height * along, radius: _radius * across);
    }
}
