using Lounge.Engine;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// A ball's power-up holder: the one skill it holds, whether its use is allowed, and the running status effects.
/// It holds the slot only: using a skill has no effect of its own yet, and no status effects run.
/// </summary>
public sealed class PowerUpPlayerBehaviour : Behaviour
{
    private PowerUpSkillSO? _skill;

    public PowerUpSkillSO? CurrentSkill => _skill;

    public bool HasSkill => _skill is not null;

    public bool PowerUpActivationAllowed { get; set; }

    /// <summary>Takes the skill; one that fires on pick-up does so at once, and is gone when single-use.</summary>
    public void GiveSkill(PowerUpSkillSO skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        _skill = skill;
        if (skill.AutoActivate) Use();
    }

    /// <summary>Uses the held skill when allowed; false when there is none or its use is not allowed.</summary>
    public bool TryActivatePowerUp()
    {
        if (!PowerUpActivationAllowed || _skill is null) return false;
        Use();
        return true;
    }

    /// <summary>Drops the held skill.</summary>
    public void ClearPowerUp()
    {
        _skill = null;
        PowerUpActivationAllowed = false;
    }

    /// <summary>Ends every running status effect.</summary>
    public void ClearAllStatusEffects() { }

    private void Use()
    {
        if (_skill is { SingleUse: true }) _skill = null;
    }
}
