using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Framework.Audio;
using Lounge.Party.MiniGame;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// The shared part of every status effect: the wall-clock timer, the material parameter animation, the particles and
/// the sound, the rule for several copies on one avatar, and the destroy-and-unregister protocol. A subclass adds
/// what the effect does (in <see cref="ApplyStatusEffect"/>, calling the base first) and undoes it in
/// <see cref="EndStatusEffect"/>.
/// </summary>
/// <remarks>
/// Copies: every application attaches a new component. Removing a copy while another copy of the same class is still
/// running only takes that copy away; the last running copy runs the end step. Copies whose removal has started count
/// as gone, so removing every copy in one pass still runs exactly one end step. The timer reads the device's
/// monotonic real time, so pause, slow motion and a change of the calendar clock do not move an effect's end.
/// </remarks>
public abstract class BaseStatusEffectBehaviour<T> : Behaviour, IBaseStatusEffectBehaviour where T : PowerUpStatusEffectSO
{
    public const string InvalidTypeError = "Invalid status effect type: {0}";
    public const string ApplyingLog = "Applying status effect: {0}";
    public const string RemovingLog = "[BaseStatusEffectBehaviour] Removing status effect: {0} - Immediately: {1}";
    public const string AlreadyDestroyedWarning = "Component was already destroyed!";

    private readonly List<MeshRenderer> _renderers = [];
    private StatusEffectParticlesBehaviour? _particleBehaviour;
    private bool _removed;
    private bool _postponeDestroy;
    private bool _unregistered;
    private float _shaderProgress;
    private Tween? _shaderTween;
    private Action<IBaseStatusEffectBehaviour>? _onUnregister;

    /// <summary>Real seconds (<see cref="Time.UnscaledTime"/>) at application; set only with the deactivation timer.</summary>
    public double StartTime { get; private set; }

    public T? StatusEffectSO { get; private set; }

    /// <summary>The avatar on the same object, or none.</summary>
    protected ScenePlayerBehaviour? Player { get; private set; }

    public bool IsRemoved => _removed;

    /// <summary>The effect's current material parameter value (0 before and after, 1 while fully on).</summary>
    public float ShaderProgress => _shaderProgress;

    public StatusEffectParticlesBehaviour? Particles => _particleBehaviour;

    public bool SetStatusEffectSO(PowerUpStatusEffectSO statusEffect)
    {
        if (statusEffect is not T typed)
        {
            Log.Error(InvalidTypeError, statusEffect?.GetType().Name ?? "null");
            return false;
        }
        StatusEffectSO = typed;
        return true;
    }

    public virtual void ApplyStatusEffect()
    {
        Log.Info(ApplyingLog, Name);
        Player = GetComponent<ScenePlayerBehaviour>();
        var asset = StatusEffectSO;
        if (asset is null) return;
        if (asset.UseDeactivationTimer) StartTime = Time.UnscaledTime;
        if (asset.AnimatesShader)
        {
            _renderers.Clear();
            _renderers.AddRange(ShaderAnimationRenderers());
            AnimateShader(1f, asset.ShaderAnimationTime, null);
        }
        if (IsAlive(asset.ParticleBlueprint))
        {
            var parent = Player?.RigidBody is Rigidbody body && IsAlive(body) ? body.Transform : Transform;
            _particleBehaviour = Instantiate(asset.ParticleBlueprint, parent);
            _particleBehaviour.GameObject.SetActive(true);
        }
        if (asset.SfxClip is { } clip) AudioController.DoesInstanceExist()?.PlaySfx(clip);
    }

    /// <summary>The renderers whose materials carry the animated parameter: the avatar's render group by default.</summary>
    protected virtual IEnumerable<MeshRenderer> ShaderAnimationRenderers()
    {
        var root = Player?.RenderGroup;
        return IsAlive(root) ? root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) : [];
    }

    protected override void Update()
    {
        if (_removed || StatusEffectSO is not { UseDeactivationTimer: true } asset) return;
        if (Time.UnscaledTime > StartTime + asset.DeactivationTimeSeconds) RemoveStatusEffect(false);
    }

    public void RemoveStatusEffect(bool immediately)
    {
        var again = _removed;
        _removed = true;
        Log.Info(RemovingLog, GetType().Name, immediately);
        if (IsDestroyed)
        {
            Log.Warning(AlreadyDestroyedWarning);
            return;
        }
        if (again)
        {
            // Already ending: an immediate removal finishes the closing animations (tweens aimed at this) now.
            if (immediately) Tween.Complete(this);
            return;
        }
        if (HasRunningCopy())
        {
            UnregisterStatusEffect();
            Destroy(this);
            return;
        }
        EndStatusEffect(immediately);
        if (StatusEffectSO is { AnimatesShader: true } asset)
        {
            AnimateShader(0f, asset.ShaderAnimationTime, () =>
            {
                if (!_postponeDestroy) DestroyAndUnregister(0);
            });
        }
        else if (!_postponeDestroy)
        {
            DestroyAndUnregister(0);
        }
    }

    /// <summary>Undoes the effect's change; a subclass with a closing animation of its own calls <see cref="PostponeDestroy"/>.</summary>
    protected abstract void EndStatusEffect(bool immediately);

    /// <summary>The subclass destroys and unregisters the effect itself once its closing animation is over.</summary>
    protected void PostponeDestroy() => _postponeDestroy = true;

    /// <summary>Takes the effect out of the avatar's list and removes the component after the delay (0: at the frame's end).</summary>
    protected void DestroyAndUnregister(float delay)
    {
        UnregisterStatusEffect();
        Destroy(this, delay);
    }

    /// <summary>Takes the effect out of the avatar's list without destroying it; raised once.</summary>
    protected void UnregisterStatusEffect()
    {
        if (_unregistered) return;
        _unregistered = true;
        _onUnregister?.Invoke(this);
    }

    public void AddOnUnregisterStatusEffectListener(Action<IBaseStatusEffectBehaviour> listener) => _onUnregister += listener;

    public void RemoveOnUnregisterStatusEffectListener(Action<IBaseStatusEffectBehaviour> listener) => _onUnregister -= listener;

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (IsAlive(_particleBehaviour)) _particleBehaviour.StopAndDestroy();
        // Destroyed without being removed (its avatar went): it must not stay listed.
        UnregisterStatusEffect();
        base.OnDestroy();
    }

    private bool HasRunningCopy()
    {
        foreach (var other in GameObject.GetComponents<IBaseStatusEffectBehaviour>())
        {
            if (ReferenceEquals(other, this) || other.GetType() != GetType() || other.IsRemoved) continue;
            if (other is EngineObject o && !IsAlive(o)) continue;
            return true;
        }
        return false;
    }

    private void AnimateShader(float target, float seconds, Action? done)
    {
        var name = StatusEffectSO!.ShaderParameterName;
        _shaderTween?.Kill();
        _shaderTween = Tween.To(() => _shaderProgress, v =>
        {
            _shaderProgress = v;
            foreach (var renderer in _renderers)
                if (IsAlive(renderer) && renderer.Material is { } material) material.SetFloat(name, v);
        }, target, seconds).SetTarget(this).OnComplete(done);
    }
}
