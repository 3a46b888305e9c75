using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// The scene's power-up registry: the power-ups the game hands out, the game's factories for skills and effect
/// behaviours, the creation of windups and projectiles and the tracking of projectiles, and the round-end reset
/// (every projectile destroyed, then every avatar's effects removed through <see cref="OnPowerUpResetAll"/>).
/// </summary>
public abstract class BasePowerUpController : SingletonBehaviour<BasePowerUpController>
{
    private readonly List<PowerUpSkillSO> _availableSkillSettings = [];
    private readonly List<BaseProjectileBehaviour> _activeProjectiles = [];
    [CloneIgnore] private Action<BaseProjectileBehaviour>? _onProjectileDestroy;
    [CloneIgnore] private GameMessageDelegate? _onGameMessage;
    [CloneIgnore] private MessageController? _queue;

    /// <summary>When a round ends, all projectiles are destroyed and all status effects removed.</summary>
    public bool ResetOnRoundEnd { get; set; } = true;

    /// <summary>The power-ups the game hands out.</summary>
    public List<PowerUpSkillSO> AvailableSkillSettings => _availableSkillSettings;

    /// <summary>The projectiles alive in the scene.</summary>
    public IReadOnlyList<BaseProjectileBehaviour> ActiveProjectiles => _activeProjectiles;

    /// <summary>Raised after the round-end reset destroyed the projectiles.</summary>
    public event Action? OnPowerUpResetAll;

    /// <summary>A new skill object for the power-up; throws <see cref="ArgumentOutOfRangeException"/> for a kind the game has none for.</summary>
    public abstract IPowerUpSkill GetPowerUp(PowerUpSkillSO powerUp);

    /// <summary>The behaviour class the game attaches for the effect's settings; none when it maps none.</summary>
    public abstract Type? GetStatusEffectType(PowerUpStatusEffectSO statusEffect);

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance) return;
        _queue = MessageController.DoesInstanceExist();
        if (!IsAlive(_queue)) return;
        _onGameMessage ??= OnGameMessage;
        _queue.OnGameMessage += _onGameMessage;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_queue) && _onGameMessage is not null) _queue.OnGameMessage -= _onGameMessage;
        base.OnDestroy();
    }

    /// <summary>The round's finish transition resets every power-up in the scene (when <see cref="ResetOnRoundEnd"/>).</summary>
    public void OnGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!ResetOnRoundEnd || message.GetMessageKind() != (int)GameMessageKind.RoundFinishTransition) return;
        DestroyAllProjectiles();
        OnPowerUpResetAll?.Invoke();
    }

    /// <summary>Destroys every tracked projectile at once, without closing animation. Windups are not tracked.</summary>
    public void DestroyAllProjectiles()
    {
        foreach (var projectile in _activeProjectiles.ToArray())
            if (IsAlive(projectile)) projectile.DestroyProjectileImmediate();
        _activeProjectiles.Clear();
    }

    /// <summary>A power-up picked uniformly at random, repeats allowed; none when there are none.</summary>
    public PowerUpSkillSO? GetRandomPowerUpSetting() =>
        _availableSkillSettings.Count == 0 ? null : _availableSkillSettings[Runtime.Random.Next(_availableSkillSettings.Count)];

    /// <summary>A copy of the asset's windup at the launcher's launch pose, configured; none without launcher or blueprint.</summary>
    public BaseProjectileWindupBehaviour? InstantiateWindup(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler? launcher)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        if (launcher is null || !IsAlive(projectile.WindupBehaviour)) return null;
        var windup = Place(projectile.WindupBehaviour, projectile, launcher);
        windup.Configure(projectile, launcher);
        return windup;
    }

    /// <summary>A copy of the asset's projectile at the launcher's launch pose, configured and tracked; none without launcher or blueprint.</summary>
    public BaseProjectileBehaviour? InstantiateProjectile(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler? launcher)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        if (launcher is null || !IsAlive(projectile.ProjectileBehaviour)) return null;
        var shot = Place(projectile.ProjectileBehaviour, projectile, launcher);
        shot.Configure(projectile, launcher);
        RegisterProjectile(shot);
        return shot;
    }

    public void RegisterProjectile(BaseProjectileBehaviour projectile)
    {
        if (!IsAlive(projectile)) return;
        _onProjectileDestroy ??= UnregisterProjectile;
        projectile.OnProjectileDestroy += _onProjectileDestroy;
        _activeProjectiles.Add(projectile);
    }

    public void UnregisterProjectile(BaseProjectileBehaviour projectile)
    {
        if (projectile is null) return;
        if (_onProjectileDestroy is not null) projectile.OnProjectileDestroy -= _onProjectileDestroy;
        _activeProjectiles.Remove(projectile);
    }

    private TBehaviour Place<TBehaviour>(TBehaviour blueprint, PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
        where TBehaviour : Behaviour
    {
        var copy = Instantiate(blueprint, Transform);
        PowerUpPose.Set(copy.Transform, launcher.GetProjectileLaunchPosition(projectile), launcher.GetProjectileLaunchRotation(projectile));
        copy.GameObject.SetActive(true);
        return copy;
    }
}

/// <summary>Puts a transform at a world position and rotation under whatever parent it has.</summary>
public static class PowerUpPose
{
    public static void Set(Transform transform, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Position = position;
        TransformMath.SetWorldRotation(transform, rotation);
    }
}
