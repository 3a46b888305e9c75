namespace Lounge.Games.Arena.PowerUps;

/// <summary>What kind of skill a power-up makes. None and AreaOfEffect have no skill object.</summary>
public enum PowerUpSkillType
{
    None = 0,
    StatusEffect = 1,
    Projectile = 2,
    AreaOfEffect = 3,
}

/// <summary>
/// A power-up a player can be handed: its icon, its kind of skill and the rules of its use. A status-effect power-up
/// names the effect put on its own player; a projectile power-up names the shot it fires (and never fires on pick-up).
/// </summary>
public class PowerUpSkillSO
{
    /// <summary>The localisation key of the power-up's name.</summary>
    public string Name { get; init; } = "";

    /// <summary>The content key of the icon the phone's button shows.</summary>
    public string? IconAddress { get; init; }

    public PowerUpSkillType PowerUpSkillType { get; init; }

    /// <summary>Gone after one activation; otherwise it stays held and fires again.</summary>
    public bool SingleUse { get; init; } = true;

    /// <summary>For status-effect power-ups: the effect put on the activating player.</summary>
    public PowerUpStatusEffectSO? StatusEffectSO { get; init; }

    /// <summary>Fires as soon as it is handed over.</summary>
    public bool AutoActivate { get; init; }

    /// <summary>For projectile power-ups: the shot fired.</summary>
    public PowerUpProjectileSO? ProjectileSO { get; init; }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
