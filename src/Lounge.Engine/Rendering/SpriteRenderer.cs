using System.Numerics;
using Lounge.Engine.UI;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A sprite placed in the scene with a tint colour. Timelines show and hide sprites through the colour's alpha. The
/// 3D pass draws it as a transparent quad in its transform's XY plane (facing +z), or facing the camera when
/// <see cref="Billboard"/> is set; a 2D scene sorts its sprites by <see cref="Renderer.SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [CloneIgnore] private MaterialProperties? _properties;

    public Sprite? Sprite { get; set; }

    /// <summary>Colour channels 0..1 (r, g, b, a); white by default.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Turns the quad to face the camera (keeping the object's position and scale).</summary>
    public bool Billboard { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The quad's size in world units before the object's scale; zero takes the sprite's pixels at 100 per unit.</summary>
    public Vector2 Size { get; set; }

    /// <summary>A material to draw with instead of the built-in sprite shader (its colour and texture are set per draw).</summary>
    public Material? SharedMaterial { get; set; }

    public override int RenderQueue => SharedMaterial?.RenderQueue ?? Rendering.RenderQueue.Transparent;

    public override bool IsVisible => Sprite is not null && Color.W > 0;

    /// <summary>The quad's size in world units before the object's scale.</summary>
    public Vector2 WorldSize => Size != Vector2.Zero ? Size : Sprite is { } s ? s.Rect.Size / s.PixelsPerUnit : Vector2.Zero;

    public override void DrawWorld(WorldDrawContext context)
    {
        if (Sprite is not { } sprite) return;
        var properties = _properties ??= new MaterialProperties();
        if (SharedMaterial is { } material) properties.CopyFrom(material.Properties);
        else BuiltinShaders.StandardDefaults(properties);
        var texture = sprite.Texture;
        var r = sprite.Rect;
        var scale = new Vector2(r.Width / texture.Width, r.Height / texture.Height);
        var offset = new Vector2(r.X / texture.Width, r.Y / texture.Height);
        if (FlipX) (scale.X, offset.X) = (-scale.X, offset.X + scale.X);
        if (FlipY) (scale.Y, offset.Y) = (-scale.Y, offset.Y + scale.Y);
        properties.SetVector(Shader.MainTexStId, new Vector4(scale, offset.X, offset.Y));
        properties.SetVector(Shader.ColorId, Color);
        properties.SetTexture(Shader.MainTexId, texture);

        var size = WorldSize;
        var world = Transform.LocalToWorldMatrix;
        Matrix4x4 matrix;
        if (Billboard)
        {
            var lossy = new Vector2(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length());
            matrix = context.Billboard(world.Translation, size * lossy);
        }
        else
        {
            matrix = Matrix4x4.CreateScale(size.X, size.Y, 1) * world;
        }
        var shader = SharedMaterial?.Shader ?? BuiltinShaders.Sprite;
        context.DrawMesh(context.UnitQuad, matrix, shader, properties, new RenderState(RenderQueue > Rendering.RenderQueue.GeometryLast, CullMode.Off));
    }
}
