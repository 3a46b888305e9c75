using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Lounge.Engine.Physics;

/// <summary>
/// A kinematic upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them,
/// climbs ledges up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>. Gravity is the
/// caller's: add it to the motion. Other bodies meet it as a collider; triggers see it as a moving one.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.02f;

    /// <summary>The capsule's radius (its centre is the object's position plus <see cref="Collider.Center"/>).</summary>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, 0.001f, 0.5f);
    }

    /// <summary>The capsule's full height, caps included (at least twice the radius).</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, 0, 2f);
    }

    /// <summary>The steepest slope, in degrees, the capsule walks up; steeper ones act as walls.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0, 90) : 45f;
    }

    /// <summary>The tallest ledge the capsule steps onto while moving sideways.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = float.IsFinite(value) ? Math.Max(0, value) : 0.3f;
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) ? Math.Max(0.0001f, value) : 0.02f;
    }

    /// <summary>Whether the last move ended touching walkable ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's displacement over that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what is in the way; a disabled controller stays.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterMath.IsFinite(motion) || !IsActiveAndEnabled) return CollisionFlags.None;
        var start = Transform.Position;
        var world = PhysicsWorld.ForCurrent();
        var (end, flags) = world.MoveCharacter(this, start, motion);
        Transform.Position = end;
        world.SyncMovedCharacter(this, end);
        var dt = Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> per second over this frame, with the world's gravity added; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        Move((speed + Physics.Gravity) * Time.DeltaTime);
        return IsGrounded;
    }

    internal float HalfLength => MathF.Max(0, _height / 2 - _radius);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleShape(_radius, MathF.Max(HalfLength * 2, 0.0001f));
}
