using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// A player's power-up holder on its avatar: the one power-up held, its activation (auto-activate and single-use
/// rules), the status effects running on the avatar, and whether a projectile's hit affects it.
/// </summary>
/// <remarks>
/// An activation the game's factory refuses (a power-up kind it has no skill for) is logged and reported as not
/// activated: the error never reaches the avatar's input handling, and the power-up stays held.
/// </remarks>
public class PowerUpPlayerBehaviour : Behaviour, IPowerUpProjectileHitHandler
{
    public const string RemovingLog = "[PowerUpPlayerBehaviour] Removing {0} status effects";
    public const string ActivationFailedError = "[PowerUpPlayerBehaviour] Power-up {0} cannot be activated: {1}";
    public const string NoControllerWarning = "[PowerUpPlayerBehaviour] No power-up controller in the scene; {0} does nothing";
    public const string NoEffectTypeError = "[PowerUpPlayerBehaviour] No status effect behaviour for {0}";

    private readonly List<IBaseStatusEffectBehaviour> _activeStatusEffects = [];
    // A copy of an avatar finds the controller and subscribes with delegates of its own.
    [CloneIgnore] private Action<IBaseStatusEffectBehaviour>? _unregister;
    [CloneIgnore] private Action? _reset;
    [CloneIgnore] private BasePowerUpController? _controller;

    public IPowerUpProjectileLaunchHandler? ProjectileLaunchHandler { get; private set; }

    /// <summary>The power-up held, at most one.</summary>
    public PowerUpSkillSO? AvailablePowerUpSkillSO { get; private set; }

    /// <summary>The skill object of the last activation.</summary>
    public IPowerUpSkill? ActivePowerUpSkill { get; private set; }

    /// <summary>The effects running on the avatar, in the order applied.</summary>
    public IReadOnlyList<IBaseStatusEffectBehaviour> ActiveStatusEffects => _activeStatusEffects;

    /// <summary>Whether the avatar lets its player fire the held power-up; kept for the avatar, not read here.</summary>
    public bool PowerUpActivationAllowed { get; set; }

    protected override void Awake()
    {
        ProjectileLaunchHandler = GetComponent<IPowerUpProjectileLaunchHandler>();
    }

    protected override void Start() => _ = Controller;

    protected override void OnDestroy()
    {
        if (IsAlive(_controller) && _reset is not null) _controller.OnPowerUpResetAll -= _reset;
        base.OnDestroy();
    }

    /// <summary>Holds the power-up (dropping any held before, unfired); one that auto-activates fires at once.</summary>
    public void SetAvailablePowerUp(PowerUpSkillSO? powerUp)
    {
        AvailablePowerUpSkillSO = powerUp;
        if (powerUp is { AutoActivate: true }) TryActivatePowerUp();
    }

    /// <summary>Fires the held power-up; false when none is held or it could not start (it then stays held).</summary>
    public bool TryActivatePowerUp()
    {
        if (AvailablePowerUpSkillSO is not { } held) return false;
        var controller = Controller;
        if (!IsAlive(controller))
        {
            Log.Warning(NoControllerWarning, held);
            return false;
        }
        IPowerUpSkill? skill;
        try
        {
            skill = controller.GetPowerUp(held);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidCastException)
        {
            Log.Error(ActivationFailedError, held, e.Message);
            return false;
        }
        ActivePowerUpSkill = skill;
        if (skill is not null && !skill.ActivatePowerUp(held, this)) return false;
        if (held.SingleUse && ReferenceEquals(AvailablePowerUpSkillSO, held)) AvailablePowerUpSkillSO = null;
        return true;
    }

    public void ClearAvailablePowerUp() => AvailablePowerUpSkillSO = null;

    /// <summary>Attaches a new behaviour of the class the game maps the settings to; none (logged) when it maps none.</summary>
    public IBaseStatusEffectBehaviour? ApplyStatusEffect(PowerUpStatusEffectSO statusEffect)
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        var type = Controller?.GetStatusEffectType(statusEffect);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || !typeof(IBaseStatusEffectBehaviour).IsAssignableFrom(type))
        {
            Log.Error(NoEffectTypeError, statusEffect);
            return null;
        }
        return Attach((IBaseStatusEffectBehaviour)GameObject.AddComponent(type), statusEffect);
    }

    /// <summary>Attaches a new behaviour of the given class for the settings.</summary>
    public TBehaviour? ApplyStatusEffect<TBehaviour, TAsset>(TAsset statusEffect)
        where TBehaviour : BaseStatusEffectBehaviour<TAsset>, new()
        where TAsset : PowerUpStatusEffectSO
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        return (TBehaviour?)Attach(GameObject.AddComponent<TBehaviour>(), statusEffect);
    }

    /// <summary>Takes an effect that ended out of the list.</summary>
    public void UnregisterStatusEffect(IBaseStatusEffectBehaviour effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (_unregister is not null) effect.RemoveOnUnregisterStatusEffectListener(_unregister);
        _activeStatusEffects.Remove(effect);
    }

    /// <summary>Removes every effect at once, the last applied first.</summary>
    public void ClearAllStatusEffects()
    {
        Log.Info(RemovingLog, _activeStatusEffects.Count);
        for (var i = _activeStatusEffects.Count - 1; i >= 0; i--)
        {
            // A removal takes its entry (and possibly no other) out of the list.
            if (i >= _activeStatusEffects.Count) continue;
            var effect = _activeStatusEffects[i];
            if (effect is EngineObject o && IsAlive(o)) effect.RemoveStatusEffect(true);
        }
        _activeStatusEffects.Clear();
    }

    public virtual bool ApplyProjectileHit(BaseProjectileBehaviour projectile)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        if (projectile.ProjectileSO is not { } asset) return false;
        if (!asset.AffectsOwner && ProjectileLaunchHandler is not null && ReferenceEquals(projectile.Launcher, ProjectileLaunchHandler)) return false;
        if (asset.StatusEffectSO is null) return false;
        return ApplyStatusEffect(asset.StatusEffectSO) is not null;
    }

    private void OnPowerUpResetAll() => ClearAllStatusEffects();

    /// <summary>The scene's controller, listened to for its round-end reset from the first time it is found.</summary>
    private BasePowerUpController? Controller
    {
        get
        {
            if (IsAlive(_controller)) return _controller;
            _controller = BasePowerUpController.DoesInstanceExist();
            if (IsAlive(_controller))
            {
                _reset ??= OnPowerUpResetAll;
                _controller.OnPowerUpResetAll += _reset;
            }
            return _controller;
        }
    }

    private IBaseStatusEffectBehaviour? Attach(IBaseStatusEffectBehaviour effect, PowerUpStatusEffectSO statusEffect)
    {
        if (!effect.SetStatusEffectSO(statusEffect))
        {
            Destroy((Component)effect);
            return null;
        }
        effect.ApplyStatusEffect();
        _unregister ??= UnregisterStatusEffect;
        effect.AddOnUnregisterStatusEffectListener(_unregister);
        _activeStatusEffects.Add(effect);
        return effect;
    }
}
