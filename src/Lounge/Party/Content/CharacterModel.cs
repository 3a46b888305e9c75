using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;

namespace Lounge.Party.Content;

/// <summary>
/// A character's 3D model: primitives drawn at the object's transform. Live models on a device are listed for the
/// cameras that draw them.
/// </summary>
public sealed class CharacterModel : Behaviour, IWorldDrawable
{
    private static readonly DeviceLocal<List<CharacterModel>> s_live = new(static () => []);

    public CharacterModelType modelType = CharacterModelType.FullBody;
    public CharacterModelPart[] parts = [];

    /// <summary>A look (tint, emission, alpha) for the 3D pass; without one, the look of the avatar the model rides on.</summary>
    [CloneIgnore] public ScenePlayerMaterial? look;

    [CloneIgnore] private ScenePlayerBehaviour? _avatar;

    // Frustums of bottom radius 1 and height 1 by top-to-bottom ratio, shared by the device's models.
    private static readonly DeviceLocal<Dictionary<float, Mesh>> s_cones = new(static () => []);

    /// <summary>The enabled models of the current device, in the order they were enabled.</summary>
    public static IReadOnlyList<CharacterModel> Live => s_live.Value;

    /// <summary>Draws the parts in the current 3D pass; cubes are drawn with <paramref name="unitCube"/> so they turn with the model.</summary>
    public void Draw(IRenderer renderer, IMesh unitCube)
    {
        var world = Transform.LocalToWorldMatrix;
        var scale = Transform.LocalScale.Y;
        foreach (var part in parts)
        {
            var center = Vector3.Transform(part.Center, world);
            switch (part.Shape)
            {
                case CharacterPartShape.Sphere:
                    renderer.DrawSphere(center, part.Radius * scale, part.Tint);
                    break;
                case CharacterPartShape.Cylinder:
                    renderer.DrawCylinder(center, (part.RadiusTop ?? part.Radius) * scale, part.Radius * scale, part.Height * scale, 16, part.Tint);
                    break;
                default:
                    renderer.DrawMesh(unitCube, Matrix4x4.CreateScale(part.Extent) * Matrix4x4.CreateTranslation(part.Center) * world, part.Tint);
                    break;
            }
        }
    }

    int IWorldDrawable.RenderQueue => CurrentLook is { Alpha: < 1f } ? RenderQueue.Transparent : RenderQueue.Geometry;

    // Each avatar holds its own copy of the look, made when its model is instantiated under it.
    private ScenePlayerMaterial? CurrentLook
    {
        get
        {
            if (look is not null) return look;
            if (_avatar is null || _avatar.IsDestroyed) _avatar = GetComponentInParent<ScenePlayerBehaviour>();
            return _avatar?.PlayerModelMaterial;
        }
    }

    /// <summary>The 3D pass: the parts lit, turning with the model, in the avatar's look when it has one.</summary>
    public void DrawWorld(WorldDrawContext context)
    {
        var world = Transform.LocalToWorldMatrix;
        var look = CurrentLook;
        var tint = look?.Tint ?? Color.White;
        var emission = look?.EmissionColor ?? Color.Black;
        var alpha = look?.Alpha ?? 1f;
        foreach (var part in parts)
        {
            var local = part.Shape switch
            {
                CharacterPartShape.Sphere => Matrix4x4.CreateScale(part.Radius) * Matrix4x4.CreateTranslation(part.Center),
                // Standing on its position, like the primitive the preview draws.
                CharacterPartShape.Cylinder => Matrix4x4.CreateScale(part.Radius, part.Height, part.Radius) * Matrix4x4.CreateTranslation(part.Center + new Vector3(0, part.Height / 2, 0)),
                _ => Matrix4x4.CreateScale(part.Extent) * Matrix4x4.CreateTranslation(part.Center),
            };
            var mesh = part.Shape switch
            {
                CharacterPartShape.Sphere => context.UnitSphere,
                CharacterPartShape.Cylinder => Cone((part.RadiusTop ?? part.Radius) / part.Radius),
                _ => context.UnitCube,
            };
            context.DrawLit(mesh, local * world, part.Tint * tint, emission, alpha);
        }
    }

    private static Mesh Cone(float topRatio)
    {
        var cones = s_cones.Value;
        if (!cones.TryGetValue(topRatio, out var mesh)) cones[topRatio] = mesh = MeshBuilder.Cone(1f, topRatio, 1f, 20);
        return mesh;
    }

    protected override void OnEnable()
    {
        s_live.Value.Add(this);
        WorldDrawables.Register(this);
    }

    protected override void OnDisable()
    {
        s_live.Value.Remove(this);
        WorldDrawables.Unregister(this);
    }
}
