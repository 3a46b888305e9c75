using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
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
    public const string MissingListenerError = "[SumoShrinkSkillProjectile] {0} carries the tag {1} but no PowerUpProjectileHitListener component!";
    public const float AppearSeconds = 0.2f;

    private Rigidbody? _rigidbody;
    private Tween? _tween;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        base.Configure(projectile, launcher);
        _rigidbody = GetComponent<Rigidbody>();
        Launch(this, _rigidbody, projectile, launcher);
        if (IsAlive(RenderGroup))
        {
            var group = RenderGroup.Transform;
            var full = group.LocalScale;
            group.LocalScale = new Vector3(0, 0.5f * full.Y, 0);
            _tween = Tween.To(() => group.LocalScale, s => group.LocalScale = s, full, AppearSeconds).SetTarget(this);
        }
    }

    protected override void OnTriggerEnter(Collider other) => ReportTouch(this, other);

    /// <summary>
    /// The Sumo shots' hit rule: with a tag set, only objects carrying it count, and one without a hit listener is an
    /// error; a touched object's hit handler is reported once (the base keeps the count).
    /// </summary>
    internal static void ReportTouch(BaseProjectileBehaviour shot, Collider other)
    {
        if (shot.WasDestroyed || shot.ProjectileSO is not { } asset || !IsAlive(other)) return;
        var target = other.GameObject;
        var tag = asset.ColliderHitTag;
        if (tag.Length > 0 && !SumoObjectTag.Has(target, tag)) return;
        if (target.GetComponent<PowerUpProjectileHitListener>() is { ProjectileHitHandler: { } handler })
            shot.NotifyProjectileHit(handler);
        else if (tag.Length > 0)
            Log.Error(MissingListenerError, target.Name, tag);
    }

    protected override void TriggerDestroyAnimation() => Close(this, _rigidbody);

    /// <summary>The Sumo shots' launch: along the launcher's aim, spinning about the flight.</summary>
    internal static void Launch(BaseProjectileBehaviour shot, Rigidbody? body, PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        var direction = launcher.GetProjectileLaunchDirection(projectile);
        if (!IsAlive(body)) return;
        body.Velocity = direction * projectile.VelocityMultiplier;
        // Launch rotations turn -z to the aim: spin about the flight.
        body.AngularVelocity = Vector3.Transform(-Vector3.UnitZ, TransformMath.WorldRotation(shot.Transform)) * projectile.RotationMultiplier;
    }

    /// <summary>The Sumo shots' closing: hidden, stopped, their particles left to fade.</summary>
    internal static void Close(BaseProjectileBehaviour shot, Rigidbody? body)
    {
        if (IsAlive(shot.RenderGroup)) shot.RenderGroup.SetActive(false);
        if (IsAlive(body))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        foreach (var particles in shot.GameObject.GetComponentsInChildren<ParticleSystem>()) particles.Stop();
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        base.OnDestroy();
    }

    /// <summary>The shot's blueprint, kept inactive under the parent: a small glowing ball on a trigger sphere.</summary>
    public static SumoShrinkSkillProjectile Blueprint(Transform parent)
    {
        var go = new GameObject("SumoShrinkShot");
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.Mass = 0.05f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.45f;
        sphere.IsTrigger = true;
        var render = new GameObject("RenderGroup");
        render.Transform.SetParent(go.Transform);
        var mesh = render.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Sphere(0.4f, 12, 16);
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = new Color(0x9B, 0x6B, 0xFF) };
        material.SetColor("_EmissionColor", new Color(0x5A, 0x2E, 0xC8));
        mesh.SharedMaterial = material;
        var shot = go.AddComponent<SumoShrinkSkillProjectile>();
        shot.RenderGroup = render;
        return shot;
    }
}
