using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo.Marks;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// The freeze ray: a beam from the launcher's ball along the direction it was fired, kept on the ball as it moves,
/// freezing every ball it touches, with a ground mark that grows at the firing point over the ray's life. The mark
/// fades after the ray's closing, and goes at once when the ray is removed without one (the round reset).
/// </summary>
public sealed class SumoFreezeRaySkillProjectile : BaseProjectileBehaviour
{
    public const string CollidingLog = "[SumoFreezeRaySkillProjectile] Colliding with {0}";
    public const float Length = 14f;
    public const float Width = 0.9f;
    public const float AppearSeconds = 0.15f;

    private Vector3 _direction;
    private ArenaRay? _ray;
    private Tween? _rayTween;
    private bool _markClosing;

    /// <summary>The ground mark, while it is on the ground.</summary>
    public ArenaRay? Ray => _ray;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        base.Configure(projectile, launcher);
        _direction = launcher.GetProjectileLaunchDirection(projectile);
        if (IsAlive(RenderGroup))
        {
            var group = RenderGroup.Transform;
            group.LocalScale = new Vector3(0, 0, 1);
            Tween.To(() => group.LocalScale, s => group.LocalScale = s, Vector3.One, AppearSeconds).SetTarget(this);
        }
        if (SumoMGC.Current is { } game)
        {
            _ray = new ArenaRay(Transform.Position, _direction, 1f);
            _rayTween = game.AddArenaGroundAnimated(_ray, projectile.DeactivationTimeSeconds, 0f);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (WasDestroyed || ProjectileSO is not { } asset || Launcher is null) return;
        Transform.Position = Launcher.GetProjectileLaunchPositionUsingDirection(asset, _direction);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive(other)) return;
        Log.Info(CollidingLog, other.GameObject.Name);
        SumoShot.ReportTouch(this, other);
    }

    protected override void TriggerDestroyAnimation()
    {
        if (IsAlive(RenderGroup)) RenderGroup.SetActive(false);
        _rayTween?.Kill();
        if (_ray is not null && SumoMGC.Current is { } game)
        {
            _markClosing = true;
            game.RemoveArenaGroundAnimated(_ray, 1.5f, 0.5f);
        }
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (!_markClosing)
        {
            _rayTween?.Kill();
            if (_ray is not null) SumoMGC.Current?.RemoveArenaGroundShape(_ray);
        }
        _ray = null;
        base.OnDestroy();
    }

    /// <summary>The ray's blueprint, kept inactive under the parent: a pale blue beam on a kinematic trigger box.</summary>
    public static SumoFreezeRaySkillProjectile Blueprint(Transform parent)
    {
        var go = new GameObject("SumoFreezeRay");
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, Width, Length);
        // Launch rotations turn -z to the aim.
        box.Center = new Vector3(0, 0, -Length / 2);
        box.IsTrigger = true;
        var render = new GameObject("RenderGroup");
        render.Transform.SetParent(go.Transform);
        var beam = new GameObject("Beam");
        beam.Transform.SetParent(render.Transform);
        beam.Transform.LocalPosition = new Vector3(0, 0, -Length / 2);
        var mesh = beam.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Box(new Vector3(Width * 0.6f, Width * 0.3f, Length));
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = new Color(0x7C, 0xCF, 0xFF) };
        material.SetColor("_EmissionColor", new Color(0x1E, 0x5A, 0x8C));
        mesh.SharedMaterial = material;
        var ray = go.AddComponent<SumoFreezeRaySkillProjectile>();
        ray.RenderGroup = render;
        return ray;
    }
}

/// <summary>The freeze ray's windup: a bright ball at the launch point that grows over most of the windup.</summary>
public sealed class SumoFreezeRaySkillProjectileWindup : BaseProjectileWindupBehaviour
{
    public const float Size = 0.9f;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler player)
    {
        base.Configure(projectile, player);
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        Tween.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(Size), 0.8f * projectile.WindupTime).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        base.OnDestroy();
    }

    public static SumoFreezeRaySkillProjectileWindup Blueprint(Transform parent)
    {
        var go = new GameObject("SumoFreezeRayWindup");
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Sphere(0.5f, 12, 16);
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = new Color(0xD8, 0xF4, 0xFF) };
        material.SetColor("_EmissionColor", new Color(0x6C, 0xC8, 0xFF));
        mesh.SharedMaterial = material;
        return go.AddComponent<SumoFreezeRaySkillProjectileWindup>();
    }
}
