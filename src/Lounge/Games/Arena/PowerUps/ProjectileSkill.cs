using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// One shot of a projectile power-up: the windup (when the asset has one), then the projectile, each target's hit
/// judged by the target, and the end: at the first hit that took effect for a single-target shot, else at the
/// shot's deactivation time.
/// </summary>
public sealed class ProjectileSkill(PowerUpProjectileSO? projectileSettings) : IPowerUpSkill
{
    public const string NoProjectileError = "[ProjectileSkill] {0} made no projectile: it needs a projectile blueprint and a launcher";
    public const string NoWindupWarning = "[ProjectileSkill] {0} has a windup but no windup blueprint: it fires at once";

    private Action<BaseProjectileBehaviour, IPowerUpProjectileHitHandler>? _onHit;
    private Action<BaseProjectileBehaviour>? _onEnd;

    public BaseProjectileWindupBehaviour? ActiveWindup { get; private set; }

    public BaseProjectileBehaviour? ActiveProjectile { get; private set; }

    public bool ActivatePowerUp(PowerUpSkillSO settings, PowerUpPlayerBehaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var asset = projectileSettings;
        if (asset is null || BasePowerUpController.DoesInstanceExist() is not { } controller || owner.ProjectileLaunchHandler is null)
        {
            Log.Error(NoProjectileError, (object?)asset ?? settings);
            return false;
        }
        if (!asset.HasWindup) return ActivateProjectile(asset, owner);
        if (!EngineObject.IsAlive(asset.WindupBehaviour))
        {
            Log.Warning(NoWindupWarning, asset);
            return ActivateProjectile(asset, owner);
        }
        // The shot needs a blueprint; checked now so a windup never ends in nothing.
        if (!EngineObject.IsAlive(asset.ProjectileBehaviour))
        {
            Log.Error(NoProjectileError, asset);
            return false;
        }
        ActiveWindup = controller.InstantiateWindup(asset, owner.ProjectileLaunchHandler);
        if (ActiveWindup is null) return false;
        ActiveWindup.OnWindupEnd += () =>
        {
            // A windup removed with its scene or its player fires nothing.
            if (EngineObject.IsAlive(owner)) ActivateProjectile(asset, owner);
        };
        return true;
    }

    public void DeactivatePowerUp()
    {
        var projectile = ActiveProjectile;
        if (!EngineObject.IsAlive(projectile)) return;
        if (_onHit is not null) projectile.OnProjectileHit -= _onHit;
        if (_onEnd is not null) projectile.OnProjectileEnd -= _onEnd;
        projectile.DestroyProjectile();
    }

    private bool ActivateProjectile(PowerUpProjectileSO asset, PowerUpPlayerBehaviour owner)
    {
        var controller = BasePowerUpController.DoesInstanceExist();
        ActiveProjectile = EngineObject.IsAlive(controller) ? controller.InstantiateProjectile(asset, owner.ProjectileLaunchHandler) : null;
        if (ActiveProjectile is null)
        {
            Log.Error(NoProjectileError, asset);
            return false;
        }
        _onHit ??= OnProjectileHit;
        _onEnd ??= OnProjectileEnd;
        ActiveProjectile.OnProjectileHit += _onHit;
        ActiveProjectile.OnProjectileEnd += _onEnd;
        return true;
    }

    private void OnProjectileHit(BaseProjectileBehaviour projectile, IPowerUpProjectileHitHandler target)
    {
        if (target is null || !EngineObject.IsAlive(projectile)) return;
        if (target.ApplyProjectileHit(projectile) && projectileSettings is { SingleTarget: true }) DeactivatePowerUp();
    }

    private void OnProjectileEnd(BaseProjectileBehaviour projectile) => DeactivatePowerUp();
}
