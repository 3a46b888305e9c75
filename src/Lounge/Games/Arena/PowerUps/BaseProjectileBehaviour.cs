using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// The base of every projectile: the wall-clock end, following the launcher, one report per target, and destruction
/// with an optional closing delay. A concrete projectile moves and detects its targets, and calls
/// <see cref="NotifyProjectileHit"/> for each.
/// </summary>
public abstract class BaseProjectileBehaviour : Behaviour
{
    public const string AlreadyAffectedLog = "[BaseProjectileBehaviour] Projectile already affected this player!";

    private readonly List<IPowerUpProjectileHitHandler> _affectedPlayers = [];
    private bool _destroyRaised;

    /// <summary>Real seconds (<see cref="Time.UnscaledTime"/>) at configuration; set only with the deactivation timer.</summary>
    public double StartTime { get; private set; }

    public AudioSource? AudioSource { get; set; }

    public PowerUpProjectileSO? ProjectileSO { get; private set; }

    public IPowerUpProjectileLaunchHandler? Launcher { get; private set; }

    /// <summary>The projectile's visual part, hidden by a subclass's closing animation.</summary>
    public GameObject? RenderGroup { get; set; }

    /// <summary>The destroy decision was taken: contacts are ignored from then on.</summary>
    public bool WasDestroyed { get; private set; }

    public IReadOnlyList<IPowerUpProjectileHitHandler> AffectedPlayers => _affectedPlayers;

    /// <summary>A new target was touched.</summary>
    public event Action<BaseProjectileBehaviour, IPowerUpProjectileHitHandler>? OnProjectileHit;

    /// <summary>The deactivation time is over; raised every frame from then on while anyone listens.</summary>
    public event Action<BaseProjectileBehaviour>? OnProjectileEnd;

    /// <summary>The projectile is being destroyed; raised once.</summary>
    public event Action<BaseProjectileBehaviour>? OnProjectileDestroy;

    public virtual void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        ProjectileSO = projectile;
        Launcher = launcher;
        if (projectile.UseDeactivationTimer) StartTime = Time.UnscaledTime;
        PlayOnce(AudioSource, projectile.LaunchAudio);
    }

    protected override void Update()
    {
        if (ProjectileSO is not { UseDeactivationTimer: true } asset) return;
        if (asset.FollowsPlayer && Launcher is not null)
            PowerUpPose.Set(Transform, Launcher.GetProjectileLaunchPosition(asset), Launcher.GetProjectileLaunchRotation(asset));
        if (Time.UnscaledTime > StartTime + asset.DeactivationTimeSeconds) OnProjectileEnd?.Invoke(this);
    }

    /// <summary>A clip once on the object's own source, or on the shared effects player when it has none.</summary>
    internal static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (clip is null) return;
        if (IsAlive(source)) source.PlayOneShot(clip);
        else AudioController.DoesInstanceExist()?.PlaySfx(clip);
    }

    /// <summary>Reports a touched target once per projectile, whether or not the hit takes effect.</summary>
    public void NotifyProjectileHit(IPowerUpProjectileHitHandler target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (WasDestroyed) return;
        if (_affectedPlayers.Contains(target))
        {
            Log.Info(AlreadyAffectedLog);
            return;
        }
        _affectedPlayers.Add(target);
        OnProjectileHit?.Invoke(this, target);
    }

    /// <summary>Ends the projectile: at once without a closing delay, else visuals hidden now and the object removed after it.</summary>
    public void DestroyProjectile()
    {
        if (WasDestroyed) return;
        WasDestroyed = true;
        var wait = ProjectileSO?.WaitAfterDestroy ?? 0f;
        if (wait <= 0f)
        {
            DestroyProjectileImmediate();
            return;
        }
        TriggerDestroyAnimation();
        RaiseDestroy();
        Destroy(GameObject, wait);
    }

    /// <summary>Removes the projectile at the end of the frame, without closing animation.</summary>
    public void DestroyProjectileImmediate()
    {
        WasDestroyed = true;
        RaiseDestroy();
        Destroy(GameObject);
    }

    /// <summary>Hides the visuals and stops motion and particles for the closing delay.</summary>
    protected virtual void TriggerDestroyAnimation() { }

    protected override void OnDestroy()
    {
        // Removed with its parent or scene: the registry must still forget it.
        RaiseDestroy();
        base.OnDestroy();
    }

    private void RaiseDestroy()
    {
        if (_destroyRaised) return;
        _destroyRaised = true;
        OnProjectileDestroy?.Invoke(this);
    }
}
