using System.Numerics;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>One activation of a power-up; a new one is made for every activation.</summary>
public interface IPowerUpSkill
{
    /// <summary>Starts the skill; false when it could not start (the power-up then stays held).</summary>
    bool ActivatePowerUp(PowerUpSkillSO settings, PowerUpPlayerBehaviour owner);

    void DeactivatePowerUp();
}

/// <summary>An avatar that can be handed a power-up (by a crate).</summary>
public interface IPowerUpGiveSkillHandler
{
    void GivePowerUpSkill(PowerUpSkillSO skill);

    /// <summary>The avatar's current speed.</summary>
    float GetCurrentVelocity();
}

/// <summary>An avatar that fires projectiles: where a shot of this asset leaves from and where it goes.</summary>
public interface IPowerUpProjectileLaunchHandler
{
    Vector3 GetProjectileLaunchPosition(PowerUpProjectileSO projectile);

    Quaternion GetProjectileLaunchRotation(PowerUpProjectileSO projectile);

    Vector3 GetProjectileLaunchDirection(PowerUpProjectileSO projectile);

    Vector3 GetProjectileLaunchPositionUsingDirection(PowerUpProjectileSO projectile, Vector3 direction);
}

/// <summary>An avatar a projectile can hit.</summary>
public interface IPowerUpProjectileHitHandler
{
    /// <summary>Judges the hit; true when it took effect.</summary>
    bool ApplyProjectileHit(BaseProjectileBehaviour projectile);
}

/// <summary>A status-effect power-up: puts its effect on the activating player.</summary>
public sealed class StatusEffectSkill(PowerUpStatusEffectSO? statusEffect) : IPowerUpSkill
{
    public bool ActivatePowerUp(PowerUpSkillSO settings, PowerUpPlayerBehaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // A failed attach logs its error; the power-up is used up all the same.
        if (statusEffect is not null) owner.ApplyStatusEffect(statusEffect);
        return true;
    }

    public void DeactivatePowerUp() { }
}
