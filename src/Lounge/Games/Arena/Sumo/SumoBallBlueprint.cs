using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Builds the ball's blueprint: the body (first child, which the cameras follow) with its sphere and its trigger
/// capsule, and the render group the ball draws in: the rolling ball with its band, the player-coloured ring and
/// ground shadow, the character riding on top, the name label, the power-up icon, the warning text and the dash
/// charge sparks. Also the dash streak's and the stun burst's blueprints.
/// </summary>
public static class SumoBallBlueprint
{
    public const float BallRadius = 1f;
    public const float BallMass = 1f;

    /// <summary>Linear damping per second: with the default rolling acceleration a ball tops out near 8 units per second.</summary>
    public const float BallDrag = 1.6f;

    public const float BallFriction = 0.2f;
    public const float BallBounciness = 0.6f;

    /// <summary>How far above the ball's centre the rider stands, and the rider's scale.</summary>
    public const float RiderHeight = 0.82f, RiderScale = 0.85f;

    public const float LabelHeight = 3.1f;

    private static readonly Color BallTint = new(0xE8, 0xEA, 0xFA);
    private static readonly Color Band = new(0x2A, 0x2F, 0x5C);

    public static SumoScenePlayer Build(Transform parent, SumoDashParticle streak)
    {
        var root = SumoHostScene.Child(parent, "SumoPlayer");
        var player = root.GameObject.AddComponent<SumoScenePlayer>();
        root.GameObject.AddComponent<PowerUpPlayerBehaviour>();

        var body = SumoHostScene.Child(root, "Body");
        var rigidbody = body.GameObject.AddComponent<Rigidbody>();
        rigidbody.Mass = BallMass;
        rigidbody.Drag = BallDrag;
        rigidbody.AngularDrag = 0.05f;
        rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        var sphere = body.GameObject.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Friction = BallFriction;
        sphere.Bounciness = BallBounciness;
        var capsule = body.GameObject.AddComponent<CapsuleCollider>();
        capsule.Radius = BallRadius;
        capsule.Height = 2 * BallRadius;
        capsule.IsTrigger = true;
        body.GameObject.AddComponent<SumoPlayerHitHandler>();
        body.GameObject.AddComponent<SumoObjectTag>().Tag = SumoObjectTag.HitListener;

        var render = SumoHostScene.Child(root, "RenderGroup");
        var ball = SumoHostScene.Child(render, "CharacterBall");
        SumoHostScene.Renderer(ball, MeshBuilder.Sphere(BallRadius, 20, 32), SumoHostScene.Lit("SumoBall", BallTint));
        var band = SumoHostScene.Child(ball, "Band");
        SumoHostScene.Renderer(band, MeshBuilder.Torus(BallRadius * 0.995f, 0.09f, 48, 8), SumoHostScene.Lit("SumoBallBand", Band));
        band.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var ring = SumoHostScene.Child(render, "PlayerColorIndicator");
        ring.LocalPosition = new Vector3(0, -BallRadius + 0.04f, 0);
        SumoHostScene.Renderer(ring, MeshBuilder.Ring(BallRadius * 1.08f, BallRadius * 1.42f, 48), SumoHostScene.Lit("SumoRing", Color.White));
        var shadow = render.GameObject.AddComponent<BlobShadow>();
        shadow.Radius = BallRadius * 1.05f;
        shadow.FadeHeight = 8f;

        var models = SumoHostScene.Child(render, "ModelContainer");
        models.LocalPosition = new Vector3(0, RiderHeight, 0);
        models.LocalScale = new Vector3(RiderScale);
        var placeholder = SumoHostScene.Child(models, "PlaceholderModel");
        placeholder.LocalPosition = new Vector3(0, 0.55f, 0);
        SumoHostScene.Renderer(placeholder, MeshBuilder.Capsule(0.32f, 1.1f), SumoHostScene.Lit("SumoPlaceholder", new Color(0xC3, 0xC8, 0xEE)));
        placeholder.GameObject.SetActive(false);

        var top = SumoHostScene.Child(render, "TopPivot");
        top.LocalPosition = new Vector3(0, LabelHeight, 0);
        var label = top.GameObject.AddComponent<WorldText>();
        label.FontSize = 30f;

        var icon = SumoHostScene.Child(render, "PowerUpIcon");
        icon.LocalPosition = new Vector3(0, LabelHeight + 0.9f, 0);
        icon.LocalScale = Vector3.Zero;
        var iconSprite = icon.GameObject.AddComponent<SpriteRenderer>();
        iconSprite.Billboard = true;
        iconSprite.Size = new Vector2(2.4f, 2.4f);

        var warning = SumoHostScene.Child(render, "WarningTextParent");
        warning.LocalPosition = new Vector3(0, LabelHeight + 1.8f, 0);
        var warningText = warning.GameObject.AddComponent<WorldText>();
        warningText.FontSize = 40f;
        warningText.Color = new Color(0xFF, 0xC2, 0x3D);
        warning.GameObject.SetActive(false);

        player._rigidbody = rigidbody;
        player._characterBall = ball;
        player._playerColorIndicator = ring;
        player._topPivot = top;
        player._playerNameText = label;
        player._powerUpParentTransform = icon;
        player._powerUpSprite = iconSprite;
        player._warningText = warningText;
        player._warningTextParent = warning;
        player._dashParticleBlueprint = streak;
        player._renderGroup = render;
        player._modelContainer = models;
        player._placeholderModel = placeholder.GameObject;
        return player;
    }

    /// <summary>The streak: a soft white stroke on a child quad, fading and growing over its short life.</summary>
    public static SumoDashParticle DashStreak(Transform parent)
    {
        var root = SumoHostScene.Child(parent, "SumoDashParticle");
        var streak = root.GameObject.AddComponent<SumoDashParticle>();
        var picture = SumoHostScene.Child(root, "Sprite");
        var sprite = picture.GameObject.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1.3f, 0.42f);
        sprite.Color = new Vector4(1f, 1f, 1f, 0.9f);
        streak._spriteRenderer = sprite;
        streak._sprites = [StreakSprite("SumoStreak_Smooth", waves: 0f), StreakSprite("SumoStreak_Wavy", waves: 1f)];
        streak._speed = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.45f), new Keyframe(1f, 0f));
        streak._scale = new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.35f, 1f), new Keyframe(1f, 1.15f));
        streak._opacity = new AnimationCurve(new Keyframe(0f, 0.95f), new Keyframe(0.6f, 0.7f), new Keyframe(1f, 0f));
        return streak;
    }

    /// <summary>
    /// The sparks shown while a dash charges, added to a ball when it is made (particle systems are made where they
    /// play, not copied from a blueprint: a copy does not start).
    /// </summary>
    public static ParticleSystem ChargeSparks(Transform parent)
    {
        var sparks = SumoHostScene.Child(parent, "DashChargeParticles").GameObject.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Loop = true;
        sparks.Duration = 1f;
        sparks.EmissionRate = 30f;
        sparks.StartLifetime = new ParticleRange(0.25f, 0.45f);
        sparks.StartSpeed = new ParticleRange(1.5f, 3f);
        sparks.StartSize = new ParticleRange(0.12f, 0.22f);
        sparks.StartColor = new Color(0xFF, 0xF2, 0xB0);
        sparks.Shape = new ParticleShape(ParticleShapeKind.Sphere, BallRadius * 1.1f);
        sparks.EndSizeFactor = 0.2f;
        sparks.EndAlphaFactor = 0f;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        return sparks;
    }

    /// <summary>A short burst of white and yellow sparks that fall and fade, made at a hard hit's contact.</summary>
    public static GameObject StunBurst(Transform? parent)
    {
        var root = new GameObject("SumoStunParticles").Transform;
        if (parent is not null) root.SetParent(parent);
        var burst = root.GameObject.AddComponent<ParticleSystem>();
        burst.Loop = false;
        burst.Duration = 0.5f;
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 14)];
        burst.StartLifetime = new ParticleRange(0.35f, 0.7f);
        burst.StartSpeed = new ParticleRange(3f, 6f);
        burst.StartSize = new ParticleRange(0.18f, 0.32f);
        burst.StartColor = new Color(0xFF, 0xE8, 0x8A);
        burst.Shape = new ParticleShape(ParticleShapeKind.Hemisphere, 0.3f);
        burst.GravityModifier = 0.6f;
        burst.EndAlphaFactor = 0f;
        burst.SimulationSpace = ParticleSimulationSpace.World;
        burst.StopAction = ParticleStopAction.Destroy;
        return root.GameObject;
    }

    /// <summary>A horizontal stroke, thick at its head (+x) and thinning to its tail, as a sprite; some waver along it.</summary>
    private static Sprite StreakSprite(string name, float waves)
    {
        const int width = 128, height = 40;
        var texture = new Texture2D(width, height) { Name = name };
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)(width - 1);
                var v = (y + 0.5f) / height * 2f - 1f;
                var centre = waves * 0.18f * MathF.Sin(u * MathF.PI * 3f) * (1 - u);
                var thickness = 0.15f + 0.8f * u * u;
                var across = MathF.Abs(v - centre) / thickness;
                var alpha = Math.Clamp(1f - across, 0f, 1f) * Math.Clamp(u * 3f, 0f, 1f) * Math.Clamp((1f - u) * 12f, 0f, 1f);
                pixels[y * width + x] = new Color(255, 255, 255, (byte)(alpha * alpha * 255));
            }
        texture.SetPixels(pixels);
        var sprite = Sprite.Create(texture);
        sprite.Name = name;
        return sprite;
    }
}
