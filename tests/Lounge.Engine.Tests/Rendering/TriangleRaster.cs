using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.Rendering;

/// <summary>Reads built triangles as a renderer would fill them: the interpolated vertex colour at a point.</summary>
internal static class TriangleRaster
{
    /// <summary>The colour at a point (of the first triangle covering it), or null where no triangle covers it.</summary>
    public static Vertex2D? At(ReadOnlySpan<Vertex2D> vertices, Vector2 p)
    {
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var (a, b, c) = (vertices[i], vertices[i + 1], vertices[i + 2]);
            var d = (b.Position.Y - c.Position.Y) * (a.Position.X - c.Position.X) + (c.Position.X - b.Position.X) * (a.Position.Y - c.Position.Y);
            if (MathF.Abs(d) < 1e-9f) continue;
            var wa = ((b.Position.Y - c.Position.Y) * (p.X - c.Position.X) + (c.Position.X - b.Position.X) * (p.Y - c.Position.Y)) / d;
            var wb = ((c.Position.Y - a.Position.Y) * (p.X - c.Position.X) + (a.Position.X - c.Position.X) * (p.Y - c.Position.Y)) / d;
            var wc = 1 - wa - wb;
            const float e = -1e-4f;
            if (wa < e || wb < e || wc < e) continue;
            return new Vertex2D(p, a.TexCoord * wa + b.TexCoord * wb + c.TexCoord * wc, Mix(a.Color, b.Color, c.Color, wa, wb, wc));
        }
        return null;
    }

    /// <summary>Alpha at a point, 0 where nothing covers it.</summary>
    public static int Alpha(ReadOnlySpan<Vertex2D> vertices, Vector2 p) => At(vertices, p)?.Color.A ?? 0;

    private static Color Mix(Color a, Color b, Color c, float wa, float wb, float wc) => new(
        (byte)MathF.Round(a.R * wa + b.R * wb + c.R * wc),
        (byte)MathF.Round(a.G * wa + b.G * wb + c.G * wc),
        (byte)MathF.Round(a.B * wa + b.B * wb + c.B * wc),
        (byte)MathF.Round(a.A * wa + b.A * wb + c.A * wc));
}
