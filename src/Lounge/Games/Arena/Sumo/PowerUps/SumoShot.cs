using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.PowerUps;

/// <summary>What Sumo's shots share: the launch along the aim, the hit rule, the closing, and the ball-shaped blueprint.</summary>
internal static class SumoShot
{
    public const string MissingListenerError = "[{2}] {0} carries the tag {1} but no PowerUpProjectileHitListener component!";

    /// <summary>The shot's own body sent along the launcher's aim, spinning about the flight; the body, or none.</summary>
    public static Rigidbody? Launch(BaseProjectileBehaviour shot, PowerUpProjectileSO projectile, IPowerUpProjectileLaunchHandler launcher)
    {
        var body = shot.GetComponent<Rigidbody>();
        var direction = launcher.GetProjectileLaunchDirection(projectile);
        if (!EngineObject.IsAlive(body)) return body;
        body.Velocity = direction * projectile.VelocityMultiplier;
        // Launch rotations turn -z to the aim: spin about the flight.
        body.AngularVelocity = Vector3.Transform(-Vector3.UnitZ, TransformMath.WorldRotation(shot.Transform)) * projectile.RotationMultiplier;
        return body;
    }

    /// <summary>
    /// The hit rule: with a tag set, only objects carrying it count, and one without a hit listener is an error; a
    /// touched object's hit handler is reported once (the base keeps the count).
    /// </summary>
    public static void ReportTouch(BaseProjectileBehaviour shot, Collider other)
    {
        if (shot.WasDestroyed || shot.ProjectileSO is not { } asset || !EngineObject.IsAlive(other)) return;
        var target = other.GameObject;
        var tag = asset.ColliderHitTag;
        if (tag.Length > 0 && !SumoObjectTag.Has(target, tag)) return;
        if (target.GetComponent<PowerUpProjectileHitListener>() is { ProjectileHitHandler: { } handler })
            shot.NotifyProjectileHit(handler);
        else if (tag.Length > 0)
            Log.Error(MissingListenerError, target.Name, tag, shot.GetType().Name);
    }

    /// <summary>Hidden, stopped, their particles left to fade.</summary>
    public static void Close(BaseProjectileBehaviour shot, Rigidbody? body)
    {
        if (EngineObject.IsAlive(shot.RenderGroup)) shot.RenderGroup.SetActive(false);
        if (EngineObject.IsAlive(body))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        foreach (var particles in shot.GameObject.GetComponentsInChildren<ParticleSystem>()) particles.Stop();
    }

    /// <summary>A shot's blueprint, kept inactive under the parent: a glowing ball on a trigger sphere, flying free of gravity.</summary>
    public static T Blueprint<T>(Transform parent, string name, float radius, float ballRadius, Color color, Color emission) where T : BaseProjectileBehaviour, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        body.Mass = 0.05f;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var render = new GameObject("RenderGroup");
        render.Transform.SetParent(go.Transform);
        var mesh = render.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshBuilder.Sphere(ballRadius, 12, 16);
        var material = new Material(Shader.Find("Lounge/Lit")!) { Color = color };
        material.SetColor("_EmissionColor", emission);
        mesh.SharedMaterial = material;
        var shot = go.AddComponent<T>();
        shot.RenderGroup = render;
        return shot;
    }
}
