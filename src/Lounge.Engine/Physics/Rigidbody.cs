using System.Numerics;
using Jitter2.Dynamics;

namespace Lounge.Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its object and its descendants move with it. Setting the object's transform
/// teleports the body at the next step; after each step the body writes its pose to the transform.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 50f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [CloneIgnore] internal RigidBody? Body;
    [CloneIgnore] internal bool Registered;
    [CloneIgnore] internal int WorldIndex = -1;
    [CloneIgnore] internal Vector3 PendingAcceleration;
    [CloneIgnore] internal Vector3 PreStepVelocity;
    [CloneIgnore] internal Vector3 PendingTorque;
    [CloneIgnore] internal Vector3 PendingAngularAcceleration;
    [CloneIgnore] internal Vector3? MoveTarget;
    [CloneIgnore] internal Quaternion? RotateTarget;
    [CloneIgnore] internal Vector3 WrittenPosition;
    [CloneIgnore] internal Quaternion WrittenRotation;
    [CloneIgnore] internal bool MassDirty = true;
    [CloneIgnore] internal Vector3 FromPosition;
    [CloneIgnore] internal Quaternion FromRotation;
    [CloneIgnore] internal bool HasStepPose;

    /// <summary>The centre of mass from the object's origin, in the body's turned frame: the library's body sits there.</summary>
    [CloneIgnore] internal Vector3 CenterOffset;

    private CollisionDetectionMode _collisionDetection;

    /// <summary>Continuous detection sweeps the body through each step (for fast, small bodies); discrete by default.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is { } b) b.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Whether the transform moves smoothly between steps (off by default).</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Mass in kilograms (more than 0); the inertia follows the colliders' shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) ? Math.Max(1e-5f, value) : 1f;
            if (m == _mass) return;
            _mass = m;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Angular damping per second (0.05 by default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>The fastest the body may spin, radians per second (50 by default); a step clamps faster spins.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? Math.Max(0, value) : 50f;
    }

    /// <summary>A kinematic body is moved by the game (<see cref="MovePosition"/>, its transform) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) b.Velocity = b.AngularVelocity = default;
                else MassDirty = true;
            }
            if (value) _velocity = _angularVelocity = Vector3.Zero;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.AffectedByGravity = value;
        }
    }

    /// <summary>World axes the body does not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.AllowedMotion = AllowedMotion(value);
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body is { } b && !_isKinematic) b.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic) b.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's world position: its object's origin (the object's, before the body joins the world).</summary>
    public Vector3 Position
    {
        get => Body is { } b ? OriginAt(b.Position.ToNumerics(), b.Orientation.ToNumerics()) : Transform.Position;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            Transform.Position = value;
            if (Body is { } b)
            {
                b.Position = CenterOfMassAt(value, b.Orientation.ToNumerics()).ToJ();
                WrittenPosition = value;
            }
        }
    }

    /// <summary>The world centre of mass of the body's colliders, which it turns about.</summary>
    public Vector3 WorldCenterOfMass => Body is { } b ? b.Position.ToNumerics() : Transform.Position;

    /// <summary>The world centre of mass when the object's origin is at <paramref name="origin"/>, turned so.</summary>
    internal Vector3 CenterOfMassAt(Vector3 origin, Quaternion rotation) =>
        CenterOffset == Vector3.Zero ? origin : origin + Vector3.Transform(CenterOffset, rotation);

    /// <summary>The object's origin when the centre of mass is at <paramref name="centerOfMass"/>, turned so.</summary>
    internal Vector3 OriginAt(Vector3 centerOfMass, Quaternion rotation) =>
        CenterOffset == Vector3.Zero ? centerOfMass : centerOfMass - Vector3.Transform(CenterOffset, rotation);

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Orientation.ToNumerics() : JitterMath.WorldRotation(Transform);
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.W)) return;
            JitterMath.SetWorldRotation(Transform, q);
            if (Body is { } b)
            {
                // Turned about the object's origin, as the object is.
                var origin = OriginAt(b.Position.ToNumerics(), b.Orientation.ToNumerics());
                b.Orientation = q.ToJ();
                b.Position = CenterOfMassAt(origin, q).ToJ();
                WrittenRotation = q;
            }
        }
    }

    /// <summary>A kinematic body travels to the position during the next step (pushing what is in the way); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        if (_isKinematic && Body is not null) MoveTarget = position;
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null) RotateTarget = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            default: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += PhysicsWorld.ApplyInverseInertia(this, torque); break;
            default: AngularVelocity += torque; break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: full force at the centre falling off linearly to
    /// nothing at <paramref name="radius"/> (0: no fall-off). The direction is taken from a point
    /// <paramref name="upwardsModifier"/> below the explosion, so 0 gives no upward part of its own.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        var push = ExplosionPush(WorldCenterOfMass, force, position, radius, upwardsModifier);
        if (push != Vector3.Zero) AddForce(push, mode);
    }

    /// <summary>The vector <see cref="AddExplosionForce"/> adds to a body at <paramref name="bodyPosition"/>.</summary>
    public static Vector3 ExplosionPush(Vector3 bodyPosition, float force, Vector3 position, float radius, float upwardsModifier)
    {
        if (!float.IsFinite(force) || !JitterMath.IsFinite(position) || !float.IsFinite(upwardsModifier)) return Vector3.Zero;
        var distance = Vector3.Distance(bodyPosition, position);
        var falloff = 1f;
        if (radius > 0)
        {
            if (distance >= radius) return Vector3.Zero;
            falloff = 1 - distance / radius;
        }
        var from = position - new Vector3(0, upwardsModifier, 0);
        var direction = bodyPosition - from;
        if (direction.LengthSquared() < 1e-12f) return Vector3.Zero;
        return Vector3.Normalize(direction) * (force * falloff);
    }

    /// <summary>Stops the body: no velocity, no spin, no forces waiting for the next step.</summary>
    public void ResetVelocities()
    {
        PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        _velocity = _angularVelocity = Vector3.Zero;
        if (Body is { } b && !_isKinematic) b.Velocity = b.AngularVelocity = default;
    }

    /// <summary>Wakes the body if the world let it sleep (the world keeps bodies awake; kept for the convention).</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsWorld.ForCurrent().Register(this);

    protected override void OnDisable()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity.ToNumerics();
            _angularVelocity = b.AngularVelocity.ToNumerics();
        }
        if (PhysicsWorld.Existing(Runtime) is { } world) world.Unregister(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Body = null;
        Registered = false;
        WorldIndex = -1;
        MoveTarget = null;
        RotateTarget = null;
        MassDirty = true;
    }
}
