using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Party.Configuration;

namespace Lounge.Party.Content;

/// <summary>
/// A character's 3D model: primitives drawn at the object's transform. Live models on a device are listed for the
/// cameras that draw them.
/// </summary>
public sealed class CharacterModel : Behaviour
{
    private static readonly DeviceLocal<List<CharacterModel>> s_live = new(static () => []);

    public CharacterModelType modelType = CharacterModelType.FullBody;
    public CharacterModelPart[] parts = [];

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

    protected override void OnEnable() => s_live.Value.Add(this);

    protected override void OnDisable() => s_live.Value.Remove(this);
}
