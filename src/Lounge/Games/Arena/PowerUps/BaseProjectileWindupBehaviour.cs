using Lounge.Engine;
using Lounge.Engine.Audio;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>The short animation before a shot: it follows the launcher, lasts the asset's windup time, and its removal fires the shot.</summary>
public class BaseProjectileWindupBehaviour : Behaviour
{
    private bool _ended;

    public AudioSource? AudioSource { get; set; }

    public PowerUpProjectileSO? ProjectileSO { get; private set; }

    public IPowerUpProjectileLaunchHandler? Player { get; private set; }

    /// <summary>Raised once when the windup's object is removed, for whatever reason.</summary>
    public event Action? OnWindupEnd;

    public virtual void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler player)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        ProjectileSO = projectile;
        Player = player;
        BaseProjectileBehaviour.PlayOnce(AudioSource, projectile.WindupAudio);
        Destroy(GameObject, projectile.WindupTime);
    }

    protected override void Update()
    {
        if (ProjectileSO is not { WindupFollowsPlayer: true } asset || Player is null) return;
        PowerUpPose.Set(Transform, Player.GetProjectileLaunchPosition(asset), Player.GetProjectileLaunchRotation(asset));
    }

    protected override void OnDestroy()
    {
        if (!_ended)
        {
            _ended = true;
            OnWindupEnd?.Invoke();
        }
        base.OnDestroy();
    }
}
