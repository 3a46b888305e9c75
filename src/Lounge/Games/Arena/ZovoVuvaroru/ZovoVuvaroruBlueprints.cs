/*
 * Builds the arena's template objects in code: each factory creates a small tree under the given
 * parent, adds its components and writes their internal fields directly. The results feed one
 * another, so the order is shot, then starter weapon, which keeps the shot as its blueprint, then
 * avatar, which lists the weapon. The enemy stands alone; EnemyWaveController instantiates copies
 * of its enemy blueprint and gives each a position, an id and the wave's health factor. The weapon
 * numbers set here are base values that reach play through ResetNumbers.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// The blueprints of the arena's fighters: the avatar (a character controller body, the render group with its
/// player-coloured ring, placeholder figure, weapon mount and name label), the starter weapon with its shot, and the
/// enemy with its melee weapon.
/// </summary>
public static class ZovoVuvaroruBlueprints
{
    public const float AvatarRadius = 0.4f, AvatarHeight = 1.8f;
    /// <summary>
    /// The radius also spaces the crowd: EnemyWaveController hands EnemyCrowd twice the
    /// controller's radius, here 0.9.
    /// </summary>
    public const float EnemyRadius = 0.45f, EnemyHeight = 1.5f;
    /// <summary>
    /// With its root at ground height a shot's sphere spans 0.7 to 1.1, inside the enemy capsule's
    /// 0.05 to 1.55; lowering EnemyHeight far enough would let shots pass over.
    /// </summary>
    public const float ShotRadius = 0.2f, ShotHeight = 0.9f;
    public const float LabelHeight = 2.6f;

    /// <summary>The capsules stand this far above their object's position, clear of the ground they stand on.</summary>
    public const float FeetGap = 0.05f;

    private static readonly Color Figure = new(0xE8, 0xEA, 0xFA);
    private static readonly Color EnemyBody = new(0x9B, 0x4D, 0xCA);
    private static readonly Color EnemyEyes = new(0xFF, 0xE0, 0x66);
    private static readonly Color Shot = new(0xFF, 0xD8, 0x4D);
    private static readonly Color Gun = new(0x2A, 0x2F, 0x5C);

    /// <summary>
    /// The starter is only listed, not configured: its WeaponOrigin stays null until Configure is
    /// called, and TryUseWeapon returns false until then.
    /// </summary>
    public static ZovoVuvaroruScenePlayer Avatar(Transform parent, ZovoVuvaroruBaseWeapon starter)
    {
        var root = ZovoVuvaroruHostScene.Child(parent, "ZovoVuvaroruPlayer");
        var body = ZovoVuvaroruHostScene.Child(root, "Body");
        body.GameObject.Layer = ZovoVuvaroruHostScene.PlayerLayer;
        var controller = body.GameObject.AddComponent<CharacterController>();
        controller.Radius = AvatarRadius;
        controller.Height = AvatarHeight;
        // The centre lies at 0.9 + 0.05 = 0.95, so the capsule runs from 0.05 to 1.85.
        controller.Center = new Vector3(0, AvatarHeight / 2 + FeetGap, 0);

        var render = ZovoVuvaroruHostScene.Child(root, "RenderGroup");
        var ring = ZovoVuvaroruHostScene.Child(render, "PlayerColorIndicator");
        ring.LocalPosition = new Vector3(0, 0.03f, 0);
        // The ring starts at 0.55, outside the body's radius of 0.4, so the figure does not cover
        // it.
        ZovoVuvaroruHostScene.Renderer(ring, MeshBuilder.Ring(0.55f, 0.8f, 40), ZovoVuvaroruHostScene.Lit("ZovoRing", Color.White));
        var shadow = render.GameObject.AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;
        shadow.FadeHeight = 6f;

        var models = ZovoVuvaroruHostScene.Child(render, "ModelContainer");
        var placeholder = ZovoVuvaroruHostScene.Child(models, "PlaceholderModel");
        var figure = ZovoVuvaroruHostScene.Child(placeholder, "Figure");
        figure.LocalPosition = new Vector3(0, 0.85f, 0);
        ZovoVuvaroruHostScene.Renderer(figure, MeshBuilder.Capsule(0.36f, 1.5f), ZovoVuvaroruHostScene.Lit("ZovoFigure", Figure));
        var mount = ZovoVuvaroruHostScene.Child(models, "WeaponMount");
        mount.LocalPosition = new Vector3(0.38f, 0.95f, 0.3f);
        // The mount is the placeholder's sibling, so a weapon model held there is not hidden along
        // with the figure.
        placeholder.GameObject.SetActive(false);

        var top = ZovoVuvaroruHostScene.Child(render, "NameLabel");
        top.LocalPosition = new Vector3(0, LabelHeight, 0);
        var label = top.GameObject.AddComponent<WorldText>();
        label.FontSize = 28f;

        var avatar = root.GameObject.AddComponent<ZovoVuvaroruScenePlayer>();
        avatar._characterController = controller;
        avatar._playerColorIndicator = ring;
        avatar._playerNameText = label;
        avatar._renderGroup = render;
        avatar._modelContainer = models;
        avatar._placeholderModel = placeholder.GameObject;
        avatar._weaponMount = mount;
        avatar._availableWeapons = [starter];
        return avatar;
    }

    /// <summary>
    /// The shot must outlive the weapon, because NextProjectile clones it whenever no pooled shot
    /// is idle.
    /// </summary>
    public static PlayerStarterWeapon StarterWeapon(Transform parent, ZovoVuvaroruProjectile shot)
    {
        var root = ZovoVuvaroruHostScene.Child(parent, "PlayerStarterWeapon");
        var model = ZovoVuvaroruHostScene.Child(root, "Model");
        var barrel = ZovoVuvaroruHostScene.Child(model, "Barrel");
        // The offset sits on the barrel and not on Model, because SetModelParent zeroes Model's
        // local position and would erase it.
        barrel.LocalPosition = new Vector3(0, 0, 0.2f);
        ZovoVuvaroruHostScene.Renderer(barrel, MeshBuilder.Box(new Vector3(0.16f, 0.16f, 0.55f)), ZovoVuvaroruHostScene.Lit("ZovoGun", Gun));
        var weapon = root.GameObject.AddComponent<PlayerStarterWeapon>();
        // Once SetModelParent has moved the model to a bone it is no longer under this root, so
        // the weapon keeps the reference and destroys the model itself in OnDestroy.
        weapon._model = model.GameObject;
        weapon._projectileBlueprint = shot;
        // ResetNumbers copies these into Range, CooldownDuration and Knockback, so a later change
        // to a base shows only after it runs again. Damage keeps the class's base of 1.
        weapon._baseRange = 8f;
        weapon._cooldownBaseDuration = 0.5f;
        weapon._baseKnockback = 4f;
        return weapon;
    }

    /// <summary>The shot: a glowing ball on a kinematic body with a trigger sphere, flying at 14 units per second for 1.2 s.</summary>
    public static ZovoVuvaroruProjectile Projectile(Transform parent)
    {
        var root = ZovoVuvaroruHostScene.Child(parent, "ZovoVuvaroruProjectile");
        root.GameObject.Layer = ZovoVuvaroruHostScene.ProjectileLayer;
        var body = root.GameObject.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, the body is left to be moved by code, and the trigger
        // reports overlaps without blocking.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = root.GameObject.AddComponent<SphereCollider>();
        sphere.Radius = ShotRadius;
        sphere.IsTrigger = true;
        sphere.Center = new Vector3(0, ShotHeight, 0);
        var ball = ZovoVuvaroruHostScene.Child(root, "Ball");
        // The same offset as the collider's centre keeps the visible ball on the volume that hits.
        ball.LocalPosition = new Vector3(0, ShotHeight, 0);
        var material = ZovoVuvaroruHostScene.Lit("ZovoShot", Shot);
        material.SetColor(Shader.EmissionColorId, Shot);
        ZovoVuvaroruHostScene.Renderer(ball, MeshBuilder.Sphere(ShotRadius, 8, 12), material);
        var shot = root.GameObject.AddComponent<ZovoVuvaroruProjectile>();
        shot._collider = sphere;
        shot._model = ball.GameObject;
        // Speed times lifetime gives a reach of 14 * 1.2 = 16.8 units, over twice the starter's
        // base range of 8, so a shot can still catch a target that moves away.
        shot._speed = 14f;
        shot._expirationTime = 1.2f;
        return shot;
    }

    public static ZovoVuvaroruEnemy Enemy(Transform parent)
    {
        var root = ZovoVuvaroruHostScene.Child(parent, "ZovoVuvaroruEnemy");
        // The starter weapon's hit mask is 1 << EnemyLayer, so the layer set here must match it
        // for shots to count.
        root.GameObject.Layer = ZovoVuvaroruHostScene.EnemyLayer;
        var controller = root.GameObject.AddComponent<CharacterController>();
        controller.Radius = EnemyRadius;
        controller.Height = EnemyHeight;
        controller.Center = new Vector3(0, EnemyHeight / 2 + FeetGap, 0);
        var body = ZovoVuvaroruHostScene.Child(root, "Model");
        // The drawn body leaves out FeetGap and so touches the ground, 0.05 below the capsule that
        // collides.
        body.LocalPosition = new Vector3(0, EnemyHeight / 2, 0);
        ZovoVuvaroruHostScene.Renderer(body, MeshBuilder.Capsule(EnemyRadius, EnemyHeight, 16, 6), ZovoVuvaroruHostScene.Lit("ZovoEnemy", EnemyBody));
        var eyes = ZovoVuvaroruHostScene.Lit("ZovoEnemyEyes", EnemyEyes);
        eyes.SetColor(Shader.EmissionColorId, EnemyEyes);
        foreach (var x in new[] { -0.16f, 0.16f })
        {
            var eye = ZovoVuvaroruHostScene.Child(body, "Eye");
            // At x = 0.16 the body's surface lies at z of about -0.42; a centre at -0.41 leaves
            // roughly half of each eye showing.
            eye.LocalPosition = new Vector3(x, 0.3f, -EnemyRadius + 0.04f);
            ZovoVuvaroruHostScene.Renderer(eye, MeshBuilder.Sphere(0.09f, 6, 8), eyes);
        }
        var melee = ZovoVuvaroruHostScene.Child(root, "EnemyMeleeWeapon").GameObject.AddComponent<EnemyMeleeWeapon>();
        // A touching enemy and avatar stand 0.85 apart between centres (0.45 + 0.4), so this range
        // leaves 0.35 to spare.
        melee._baseRange = 1.2f;
        melee._baseDamage = 1f;
        melee._cooldownBaseDuration = 1f;
        var enemy = root.GameObject.AddComponent<ZovoVuvaroruEnemy>();
        enemy._characterController = controller;
        enemy._weapon = melee;
        enemy._speedBase = 2.2f;
        enemy._healthBase = 2f;
        return enemy;
    }
}
