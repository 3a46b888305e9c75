using System.Numerics;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>An enemy's weapon: strikes the avatar it chases once it is nearer than the range; only a hit that lands starts the cooldown.</summary>
public sealed class EnemyMeleeWeapon : ZovoVuvaroruBaseWeapon
{
    private IZovoVuvaroruEntity? _attackTarget;

    public EnemyMeleeWeapon() => _weaponType = ZovoVuvaroruWeaponType.Melee;

    public IZovoVuvaroruEntity? AttackTarget => _attackTarget;

    public override void SetTarget(IZovoVuvaroruEntity? target)
    {
        _attackTarget = target;
        TargetTransform = target is ZovoVuvaroruScenePlayer { CharacterController: { } body } && IsAlive(body) ? body.Transform : null;
    }

    public override bool TryUseWeapon()
    {
        if (InCooldown || WeaponOrigin is null || TargetTransform is null || _attackTarget is null) return false;
        if (!(DistanceToTarget < Range)) return false;
        if (_attackTarget.TryApplyDamage(Damage, Vector3.Zero)) StartWeaponCooldown();
        return true;
    }
}
