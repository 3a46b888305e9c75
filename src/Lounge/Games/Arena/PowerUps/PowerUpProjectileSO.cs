using Lounge.Engine.Audio;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// A shot's settings: its life (on the wall clock), what a hit does, whom it can hit, its motion, its closing delay
/// and the windup before it leaves.
/// </summary>
public class PowerUpProjectileSO
{
    public string Name { get; init; } = "";

    /// <summary>The shot ends by itself after <see cref="DeactivationTimeSeconds"/>; also the condition for following.</summary>
    public bool UseDeactivationTimer { get; init; }

    /// <summary>Real seconds: pause and slow motion do not stretch them.</summary>
    public float DeactivationTimeSeconds { get; init; }

    public BaseProjectileBehaviour? ProjectileBehaviour { get; init; }

    /// <summary>The effect a hit puts on its target; none: hits do nothing.</summary>
    public PowerUpStatusEffectSO? StatusEffectSO { get; init; }

    /// <summary>The launcher can be hit by its own shot.</summary>
    public bool AffectsOwner { get; init; }

    /// <summary>The shot keeps the launcher's launch pose every frame (only with the deactivation timer).</summary>
    public bool FollowsPlayer { get; init; }

    public float VelocityMultiplier { get; init; } = 1f;

    public float RotationMultiplier { get; init; } = 1f;

    /// <summary>Only objects with this tag count as targets; empty: any object.</summary>
    public string ColliderHitTag { get; init; } = "";

    /// <summary>The shot ends as soon as one hit took effect.</summary>
    public bool SingleTarget { get; init; } = true;

    /// <summary>Seconds between the end of the shot and its removal, for a closing animation; 0: gone at once.</summary>
    public float WaitAfterDestroy { get; init; }

    public AudioClip? LaunchAudio { get; init; }

    public bool HasWindup { get; init; }

    public float WindupTime { get; init; }

    public BaseProjectileWindupBehaviour? WindupBehaviour { get; init; }

    public bool WindupFollowsPlayer { get; init; } = true;

    public AudioClip? WindupAudio { get; init; }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
