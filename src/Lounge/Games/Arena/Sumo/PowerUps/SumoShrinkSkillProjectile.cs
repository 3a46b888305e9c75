using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// The shrink shot: flies along the launcher's aim, spinning about its flight, and reports every ball it touches
/// (through the ball's hit listener); its closing animation hides it and stops it and its particles.
/// </summary>
public sealed class SumoShrinkSkillProjectile : BaseProjectileBehaviour
{
    public const float AppearSeconds = 0.2f;

    private Rigidbody? _rigidbody;
    private Tween? _tween;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        base.Configure(projectile, launcher);
        _rigidbody = SumoShot.Launch(this, projectile, launcher);
        if (IsAlive(RenderGroup))
        {
            var group = RenderGroup.Transform;
            var full = group.LocalScale;
            group.LocalScale = new Vector3(0, 0.5f * full.Y, 0);
            _tween = Tween.To(() => group.LocalScale, s => group.LocalScale = s, full, AppearSeconds).SetTarget(this);
        }
    }

    protected override void OnTriggerEnter(Collider other) => SumoShot.ReportTouch(this, other);

    protected override void TriggerDestroyAnimation() => SumoShot.Close(this, _rigidbody);

    protected override void OnDestroy()
    {
        _tween?.Kill();
        base.OnDestroy();
    }

    /// <summary>The shot's blueprint, kept inactive under the parent: a small glowing ball on a trigger sphere.</summary>
    public static SumoShrinkSkillProjectile Blueprint(Transform parent) =>
        SumoShot.Blueprint<SumoShrinkSkillProjectile>(parent, "SumoShrinkShot", 0.45f, 0.4f, new Color(0x9B, 0x6B, 0xFF), new Color(0x5A, 0x2E, 0xC8));
}
