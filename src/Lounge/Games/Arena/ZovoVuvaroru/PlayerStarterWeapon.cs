using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// An avatar's weapon: fires on its own at the nearest live enemy closer than its range, at most once per cooldown,
/// with shots from a pool that only grows when every shot is in flight.
/// </summary>
public sealed class PlayerStarterWeapon : ZovoVuvaroruBaseWeapon
{
    internal ZovoVuvaroruProjectile? _projectileBlueprint;
    internal int _projectileHitLayerMask = 1 << ZovoVuvaroruHostScene.EnemyLayer;

    private readonly List<ZovoVuvaroruProjectile> _projectiles = [];
    private IReadOnlyList<ZovoVuvaroruEnemy>? _enemiesAlive;

    public PlayerStarterWeapon() => _weaponType = ZovoVuvaroruWeaponType.Starter;

    public IReadOnlyList<ZovoVuvaroruProjectile> Projectiles => _projectiles;

    /// <summary>The player credited with this weapon's kills.</summary>
    public PlayerData? Owner { get; set; }

    /// <summary>The enemy shot at last.</summary>
    public ZovoVuvaroruEnemy? Target { get; private set; }

    /// <summary>The live list the weapon picks from; the running wave controller's when none is given.</summary>
    public IReadOnlyList<ZovoVuvaroruEnemy>? EnemiesAlive
    {
        get => _enemiesAlive ??= EnemyWaveController.Current?.EnemiesAlive;
        set => _enemiesAlive = value;
    }

    public override bool TryUseWeapon()
    {
        if (InCooldown || !IsAlive(WeaponOrigin)) return false;
        if (EnemiesAlive is not { Count: > 0 } enemies) return false;
        Target = null;
        TargetTransform = null;
        var origin = WeaponOrigin.Position;
        var best = float.PositiveInfinity;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!IsAlive(enemy) || enemy.IsDead) continue;
            var distance = Vector3.Distance(origin, enemy.Transform.Position);
            if (distance < Range && distance < best)
            {
                best = distance;
                Target = enemy;
            }
        }
        if (Target is null) return false;
        TargetTransform = Target.Transform;
        var direction = Direction(origin, Target.Transform.Position);
        direction.Y = 0;
        Shoot(origin, direction);
        StartWeaponCooldown();
        return true;
    }

    private void Shoot(Vector3 origin, Vector3 direction)
    {
        var projectile = NextProjectile(origin);
        if (projectile is null) return;
        var rotation = direction.LengthSquared() < 1e-12f ? Quaternion.Identity : TransformMath.LookRotation(direction, Vector3.UnitY);
        projectile.EnableProjectile(_projectileHitLayerMask, origin, rotation, Damage, Knockback, Owner);
    }

    private ZovoVuvaroruProjectile? NextProjectile(Vector3 origin)
    {
        foreach (var pooled in _projectiles)
            if (IsAlive(pooled) && !pooled.IsActive) return pooled;
        if (!IsAlive(_projectileBlueprint)) return null;
        var copy = Instantiate(_projectileBlueprint, ProjectilesContainer);
        copy.Transform.Position = origin;
        _projectiles.Add(copy);
        return copy;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_model)) Destroy(_model);
        _projectiles.Clear();
        base.OnDestroy();
    }
}
