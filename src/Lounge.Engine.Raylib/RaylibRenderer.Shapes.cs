using System.Numerics;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Rounded shapes, circles and lines go through the builder for their smooth edges.
    private readonly ShapeBuilder _shapes = new();

    public void DrawRectangleRounded(Rect rect, float radius, Color color) =>
        DrawRectangleRounded(rect, CornerRadii.Uniform(radius), ShapePaint.Solid(color));

    /// <summary>A rounded rectangle with a radius per corner and any paint, with smooth edges.</summary>
    public void DrawRectangleRounded(Rect rect, CornerRadii radii, in ShapePaint paint, ITexture? texture = null)
    {
        _shapes.Clear();
        _shapes.FillRoundedRect(rect, radii, paint);
        DrawTriangles(_shapes.Vertices, texture);
    }

    public void DrawRectangleLines(Rect rect, float thickness, Color color)
    {
        _shapes.Clear();
        _shapes.StrokeRoundedRect(rect, default, thickness, ShapePaint.Solid(color));
        DrawTriangles(_shapes.Vertices);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        _shapes.Clear();
        _shapes.FillCircle(center, radius, ShapePaint.Solid(color));
        DrawTriangles(_shapes.Vertices);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        _shapes.Clear();
        _shapes.Line(from, to, thickness, ShapePaint.Solid(color));
        DrawTriangles(_shapes.Vertices);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null)
    {
        if (vertices.Length < 3) return;
        var id = texture is null ? Rlgl.GetTextureIdDefault() : Own<RaylibTexture>(texture, nameof(texture)).Texture.Id;
        // Raylib batches textures by quads (a change of mode drops the texture), so each triangle goes as a quad
        // with its last corner repeated; the texture is set after the mode, which keeps it.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(id);
        var whole = vertices.Length - vertices.Length % 3;
        for (var i = 0; i < whole; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            // Raylib culls triangles that are not counter-clockwise on screen.
            var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
            if (cross > 0) (b, c) = (c, b);
            Submit(a);
            Submit(b);
            Submit(c);
            Submit(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Submit(in Vertex2D v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.TexCoord.X, v.TexCoord.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
