using System.Numerics;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>Whatever a weapon can hit: an avatar or an enemy.</summary>
public interface IZovoVuvaroruEntity
{
    bool IsDead { get; set; }

    float Health { get; set; }

    /// <summary>Applies the damage and the knockback (world units per second, spent over a short push); false when refused.</summary>
    bool TryApplyDamage(float damage, Vector3 knockback);
}

/// <summary>The kinds of weapon; only Starter and Melee act.</summary>
public enum ZovoVuvaroruWeaponType
{
    Starter = 0,
    Melee = 1,
    Burst = 2,
    Auto = 3,
}
