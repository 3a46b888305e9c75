/*
 * Supplies the moving and glowing objects of two sumo power-up shots: a bomb projectile, a windup
 * glow, and an explosion ball with its sound. The three classes do not call one another; each has
 * a static Blueprint that builds a template under a parent. The projectile and the windup need
 * Configure first, because it launches the body or starts the clock; after that, trigger contacts
 * or Update drive them. The blast needs no setup and runs from Start until it destroys its own
 * object.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.Tweens;
using Lounge.Framework.Audio;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>
/// The sticky-bomb shot: launched and closed as the shrink shot, but its first trigger contact after launch (the
/// launcher's own ball, as a rule) only arms it; the contacts after that hit.
/// </summary>
public sealed class SumoStickyBombSkillProjectile : BaseProjectileBehaviour
{
    public const string DestroyAnimationLog = "[SumoStickyBombSkillProjectile] TriggerDestroyAnimation";

    /// <summary>
    /// Null until Configure stores the body that SumoShot.Launch returns; TriggerDestroyAnimation
    /// hands the same body to SumoShot.Close.
    /// </summary>
    private Rigidbody? _rigidbody;
    /// <summary>
    /// Cleared by the first trigger contact, whatever collider that is, and not set again, so one
    /// instance skips one contact only.
    /// </summary>
    private bool _ignoreFirstCollision = true;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        base.Configure(projectile, launcher);
        _rigidbody = SumoShot.Launch(this, projectile, launcher);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_ignoreFirstCollision)
        {
            _ignoreFirstCollision = false;
            return;
        }
        SumoShot.ReportTouch(this, other);
    }

    protected override void TriggerDestroyAnimation()
    {
        Log.Info(DestroyAnimationLog);
        SumoShot.Close(this, _rigidbody);
    }

    /// <summary>The shot's blueprint, kept inactive under the parent: a dark ball with a red glow on a trigger sphere.</summary>
    public static SumoStickyBombSkillProjectile Blueprint(Transform parent) =>
        SumoShot.Blueprint<SumoStickyBombSkillProjectile>(parent, "SumoStickyBombShot", 0.5f, 0.42f, new Color(0x2B, 0x2B, 0x33), new Color(0xE0, 0x30, 0x28));
}

/// <summary>The shrink shot's windup: a glow at the launch point whose colour and size follow the windup's progress.</summary>
public sealed class SumoShrinkSkillProjectileWindup : BaseProjectileWindupBehaviour
{
    public const string EmissionProperty = "_EmissionColor";

    private double _startTime;

    public MeshRenderer? ParticleRenderer { get; set; }

    public Color ParticleColorStart { get; set; } = new(0x5A, 0x2E, 0xC8);

    public Color ParticleColorEnd { get; set; } = new(0xD8, 0xC4, 0xFF);

    /// <summary>
    /// Read at the windup's progress 0..1; the result is multiplied by ParticleFinalSize.
    /// </summary>
    public AnimationCurve ParticleSizeCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// A local scale, not a radius: on the blueprint's sphere of radius 1.5, the default 0.3 ends
    /// at a radius of 0.45.
    /// </summary>
    public float ParticleFinalSize { get; set; } = 0.3f;

    public override void Configure(PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler player)
    {
        base.Configure(projectile, player);
        // Hides the glow until the first Update sizes it; otherwise it could show at the mesh's
        // full size.
        if (IsAlive(ParticleRenderer)) ParticleRenderer.Transform.LocalScale = Vector3.Zero;
        _startTime = Time.ScaledTime;
    }

    protected override void Update()
    {
        base.Update();
        if (ProjectileSO is not { } asset || !IsAlive(ParticleRenderer)) return;
        // With a WindupTime of 2, half a second gives 0.25, which the default curve and size turn
        // into a scale of 0.075. A WindupTime of zero or less counts as finished, which also
        // avoids dividing by zero.
        var progress = asset.WindupTime > 0 ? Math.Clamp((float)(Time.ScaledTime - _startTime) / asset.WindupTime, 0f, 1f) : 1f;
        ParticleRenderer.Material?.SetColor(EmissionProperty, Color.Lerp(ParticleColorStart, ParticleColorEnd, progress));
        ParticleRenderer.Transform.LocalScale = new Vector3(ParticleSizeCurve.Evaluate(progress) * ParticleFinalSize);
    }

    public static SumoShrinkSkillProjectileWindup Blueprint(Transform parent)
    {
        var go = new GameObject("SumoShrinkWindup");
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var glow = new GameObject("Particles");
        glow.Transform.SetParent(go.Transform);
        var mesh = glow.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Sphere(1.5f, 12, 16);
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = new Color(0x9B, 0x6B, 0xFF) };
        material.SetColor(EmissionProperty, new Color(0x5A, 0x2E, 0xC8));
        mesh.SharedMaterial = material;
        var windup = go.AddComponent<SumoShrinkSkillProjectileWindup>();
        // Update returns early without this reference, so the glow would neither grow nor change
        // colour.
        windup.ParticleRenderer = mesh;
        return windup;
    }
}

/// <summary>The bomb's blast: a bang, and an orange ball that swells and fades away, then removes itself.</summary>
public sealed class SumoBombBlast : Behaviour
{
    /// <summary>
    /// Shared by the growth tween and the delayed Destroy, so the ball reaches full size as it is
    /// removed.
    /// </summary>
    public const float Seconds = 0.45f;
    /// <summary>
    /// The final local scale: the mesh has radius 0.5, so the ball grows from a radius of 0.25 to
    /// 3. It is visual only and pushes nothing.
    /// </summary>
    public const float Size = 6f;

    protected override void Start()
    {
        AudioController.DoesInstanceExist()?.PlaySfx(SumoSounds.Clip(SumoSounds.BombBlast));
        var t = Transform;
        t.LocalScale = new Vector3(0.5f);
        // The target is the key by which OnDestroy finds this tween.
        Tween.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(Size), Seconds).SetTarget(this);
        Destroy(GameObject, Seconds);
    }

    protected override void OnDestroy()
    {
        // The tween writes to this object's transform, so it must stop even when the object is
        // destroyed before Seconds have passed.
        Tween.Kill(this);
        base.OnDestroy();
    }

    public static GameObject Blueprint(Transform parent)
    {
        var go = new GameObject("SumoBombBlast");
        // Keeps the template itself dormant; a copy has to be activated before it plays.
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Sphere(0.5f, 12, 16);
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = new Color(0xFF, 0x9A, 0x2E) };
        material.SetColor("_EmissionColor", new Color(0xFF, 0x6A, 0x10));
        mesh.SharedMaterial = material;
        go.AddComponent<SumoBombBlast>();
        return go;
    }
}
