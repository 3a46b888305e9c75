namespace Lounge.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next fixed step (divided by the mass).</summary>
    Force,

    /// <summary>An acceleration applied over the next fixed step (the mass is not used).</summary>
    Acceleration,

    /// <summary>An instant impulse (divided by the mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity (the mass is not used).</summary>
    VelocityChange,
}

/// <summary>World axes along or about which a body does not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body's transform shows it between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform takes the pose of each step (it stands still in frames that run no step).</summary>
    None,

    /// <summary>The transform moves every frame between the last two steps' poses (one step behind the body).</summary>
    Interpolate,
}

/// <summary>Whether a fast body is swept between steps so it cannot pass through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Which sides of a character controller touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>The three moments of a contact or trigger overlap.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
