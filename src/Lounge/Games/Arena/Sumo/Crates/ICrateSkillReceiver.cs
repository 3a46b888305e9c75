using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.Games.Arena.Sumo.Crates;

/// <summary>What breaks a crate and takes its power-up: a ball, found above the collider that rams the crate.</summary>
public interface ICrateSkillReceiver
{
    /// <summary>The ball's speed now.</summary>
    float GetCurrentVelocity();

    void GivePowerUpSkill(PowerUpSkillSO skill);
}

/// <summary>Picks the power-up each dropped crate carries; none when there are none to hand out.</summary>
public interface ICratePowerUpSource
{
    PowerUpSkillSO? GetRandomPowerUpSetting();
}
