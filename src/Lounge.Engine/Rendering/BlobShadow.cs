using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object (at <see cref="GroundHeight"/>, whatever the object's turn),
/// smaller and fainter as the object rises; balls read their height and place by it.
/// </summary>
public sealed class BlobShadow : Renderer
{
    private static readonly DeviceLocal<Mesh> s_disc = new(static () => MeshBuilder.Disc(1f, 32));
    private static readonly DeviceLocal<UI.Texture2D> s_soft = new(static () => SoftDisc());

    [CloneIgnore] private MaterialProperties? _properties;

    public float Radius { get; set; } = 0.5f;

    public float GroundHeight { get; set; }

    /// <summary>The shadow's alpha when the object touches the ground.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>The height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 6f;

    public Color Color { get; set; } = new(10, 12, 24);

    /// <summary>Drawn just after the opaque ground, before other transparent objects.</summary>
    public override int RenderQueue => Rendering.RenderQueue.GeometryLast + 1;

    public override Vector3 SortPosition => Center;

    public override bool IsVisible => Strength > 0;

    /// <summary>0 to 1: how strong the shadow is at the object's height.</summary>
    public float Strength
    {
        get
        {
            var height = Transform.Position.Y - GroundHeight;
            if (height < -Radius) return 0;
            return Math.Clamp(1 - MathF.Max(height, 0) / MathF.Max(FadeHeight, 1e-3f), 0, 1);
        }
    }

    private Vector3 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector3(p.X, GroundHeight + 0.02f, p.Z);
        }
    }

    public override void DrawWorld(WorldDrawContext context)
    {
        var strength = Strength;
        var properties = _properties ??= new MaterialProperties();
        BuiltinShaders.StandardDefaults(properties);
        var c = Material.ToVector(Color);
        properties.SetVector(Shader.ColorId, c with { W = Opacity * strength });
        properties.SetTexture(Shader.MainTexId, s_soft.Value);
        var radius = Radius * (0.6f + 0.4f * strength);
        var world = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(Center);
        context.DrawMesh(s_disc.Value, world, BuiltinShaders.Unlit, properties, new RenderState(true, CullMode.Back));
    }

    // Opaque in the middle, fading to nothing at the rim; the disc's texture coordinates span it.
    private static UI.Texture2D SoftDisc()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var t = Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) / 0.6f, 0, 1);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * t * t * (3 - 2 * t));
            }
        }
        var texture = new UI.Texture2D(size, size) { Name = "BlobShadow" };
        texture.SetPixels(pixels);
        return texture;
    }
}
