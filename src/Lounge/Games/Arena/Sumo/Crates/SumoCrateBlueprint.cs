/*
 * Assembles the object tree of one crate in code and hands its parts to the crate component, which
 * switches them as the crate falls, lands, fades or breaks. Build fills the crate's internal
 * fields last; SumoPowerUpCrate checks its colliders, body and renderers with IsAlive, so a
 * forgotten assignment would silently skip a step there. BreakBurst runs separately, called by
 * CatchCrate with the crate's position. Nothing is kept here between calls.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sumo.Crates;

/// <summary>
/// The crate blueprint: a light box body (kinematic until it lands) with its solid box collider off and a trigger
/// box of the same size that lands it, the box drawn in the warm warning hue with a darker lid band, a parachute
/// canopy in the accent hue above it on four cords; and the burst a broken crate leaves.
/// </summary>
public static class SumoCrateBlueprint
{
    /// <summary>
    /// Box, colliders, band, canopy and cord ends are multiples of this; the cord radius and the
    /// burst's numbers are absolute and don't follow a change.
    /// </summary>
    public const float CrateSize = 1.1f;
    public const float CrateMass = 0.4f;

    private static readonly Color Band = new(0xB8, 0x7A, 0x12);

    public static SumoPowerUpCrate Build(Transform parent)
    {
        var root = SumoHostScene.Child(parent, "SumoPowerUpCrate");
        var crate = root.GameObject.AddComponent<SumoPowerUpCrate>();
        var body = root.GameObject.AddComponent<Rigidbody>();
        body.Mass = CrateMass;
        // While falling, the crate moves its own Transform in Update; Land makes the body dynamic.
        body.IsKinematic = true;
        body.Drag = 0.4f;
        body.AngularDrag = 0.6f;
        var solid = root.GameObject.AddComponent<BoxCollider>();
        solid.Size = new Vector3(CrateSize);
        solid.Friction = 0.5f;
        solid.Bounciness = 0.2f;
        // EnableCratePhysics turns this on at landing, when the trigger box below is switched off.
        solid.Enabled = false;
        var landing = root.GameObject.AddComponent<BoxCollider>();
        landing.Size = new Vector3(CrateSize);
        landing.IsTrigger = true;

        var box = SumoHostScene.Child(root, "Box");
        var boxRenderer = SumoHostScene.Renderer(box, MeshBuilder.Box(CrateSize), SumoHostScene.Lit("CrateBox", Palette.Warning));
        var band = SumoHostScene.Child(box, "Band");
        // At 1.02 times the box's width the band stands 0.011 proud on each side, so their faces
        // don't coincide and flicker.
        SumoHostScene.Renderer(band, MeshBuilder.Box(new Vector3(CrateSize * 1.02f, CrateSize * 0.18f, CrateSize * 1.02f)), SumoHostScene.Lit("CrateBand", Band));

        var parachute = SumoHostScene.Child(root, "Parachute");
        parachute.LocalPosition = new Vector3(0, CrateSize * 2.3f, 0);
        var canopy = SumoHostScene.Renderer(parachute, MeshBuilder.Cone(CrateSize * 0.9f, CrateSize * 0.25f, CrateSize * 0.45f, 24), SumoHostScene.Lit("CrateParachute", Palette.Accent));
        var cordMaterial = SumoHostScene.Lit("CrateCord", Palette.TextSecondary);
        // The cords end 2.53 - 2.035 = 0.495 above the crate's centre, just under the box's top at
        // 0.55.
        var cordLength = CrateSize * 1.85f;
        for (var i = 0; i < 4; i++)
        {
            // The half step puts the cords at 45, 135, 225 and 315 degrees, towards the box's
            // corners.
            var angle = (i + 0.5f) * MathF.Tau / 4f;
            var top = new Vector3(MathF.Cos(angle) * CrateSize * 0.85f, -CrateSize * 0.2f, MathF.Sin(angle) * CrateSize * 0.85f);
            var bottom = new Vector3(MathF.Cos(angle) * CrateSize * 0.5f, -cordLength, MathF.Sin(angle) * CrateSize * 0.5f);
            var cord = SumoHostScene.Child(parachute, "Cord" + i);
            cord.LocalPosition = (top + bottom) / 2;
            // Each cord rises 1.815 while moving 0.385 outwards, a lean of about 12 degrees.
            cord.LocalRotation = FromUp(Vector3.Normalize(top - bottom));
            SumoHostScene.Renderer(cord, MeshBuilder.Cylinder(0.025f, Vector3.Distance(top, bottom), 6), cordMaterial);
        }

        crate._rigidbody = body;
        crate._collider = solid;
        crate._parachuteCollider = landing;
        crate._renderer = boxRenderer;
        // Land shrinks and deactivates this renderer's Transform, so the cords, being children of
        // the parachute, fold with the canopy.
        crate._parachuteRenderer = canopy;
        // Fade copies this material for each renderer and gives the copy that renderer's own
        // colour, so the colour here isn't what shows.
        crate._transparentMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!) { Name = "CrateFade", Transparent = true };
        crate._fadeColor = new Color(0xFF, 0xFF, 0xFF, 0);
        return crate;
    }

    /// <summary>The burst a broken crate leaves at <paramref name="position"/>: it plays at once and removes itself.</summary>
    public static ParticleSystem BreakBurst(Vector3 position)
    {
        var burstAt = new GameObject("SumoCrateBurst").Transform;
        burstAt.Position = position;
        var burst = burstAt.GameObject.AddComponent<ParticleSystem>();
        burst.Loop = false;
        burst.Duration = 0.6f;
        // With no steady emission, all 24 particles come from the single burst at time 0.
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 24)];
        burst.StartLifetime = new ParticleRange(0.4f, 0.8f);
        burst.StartSpeed = new ParticleRange(3f, 7f);
        burst.StartSize = new ParticleRange(0.15f, 0.35f);
        burst.StartColor = Palette.Warning;
        burst.Shape = new ParticleShape(ParticleShapeKind.Sphere, 0.4f);
        burst.GravityModifier = 0.8f;
        burst.EndAlphaFactor = 0f;
        burst.SimulationSpace = ParticleSimulationSpace.World;
        burst.StopAction = ParticleStopAction.Destroy;
        return burst;
    }

    /// <summary>The rotation that turns +y onto <paramref name="direction"/>.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        // For a unit direction the cross product's length is the sine of the angle and the dot
        // product its cosine; dividing by the sine makes the axis unit length, and the threshold
        // avoids dividing by zero when there is no axis.
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var sin = axis.Length();
        var cos = Vector3.Dot(Vector3.UnitY, direction);
        return sin < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }
}
