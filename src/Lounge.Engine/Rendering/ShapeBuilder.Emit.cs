using System.Numerics;

namespace Lounge.Engine.Rendering;

public sealed partial class ShapeBuilder
{
    /// <summary>A loop filled from a centre (its first point's inset when none is given), with its fringe.</summary>
    private void EmitFan(int start, int count, Vector2? center, Color centerColor, Vector2 centerUv)
    {
        if (count < 3) return;
        ComputeMiters(start, count, 1f);
        const float h = Fringe / 2;
        var c = center is { } given
            ? new Vertex2D(given, centerUv, centerColor)
            : Inset(start, -h, 1f);
        for (var i = 0; i < count; i++)
        {
            var a = start + i;
            var b = start + (i + 1) % count;
            if (center is null && (i == 0 || i == count - 1)) continue;
            AddTriangle(c, Inset(a, -h, 1f), Inset(b, -h, 1f));
        }
        EmitFringe(start, count, -h, h, 1f);
    }

    /// <summary>The band between two loops of equal length and winding (an outer edge and a hole), fringed on both sides.</summary>
    private void EmitRing(int loopLength, float widthPixels)
    {
        const float h = Fringe / 2;
        var inner = MathF.Min(h, widthPixels / 2);
        var alpha = MathF.Min(1f, widthPixels / Fringe);
        ComputeMiters(0, loopLength, 1f);
        // The hole's outward direction points into the band.
        ComputeMiters(loopLength, loopLength, 1f);
        for (var i = 0; i < loopLength; i++)
        {
            var a0 = i;
            var a1 = (i + 1) % loopLength;
            var b0 = loopLength + a0;
            var b1 = loopLength + a1;
            AddQuad(Inset(a0, -inner, alpha), Inset(a1, -inner, alpha), Inset(b1, inner, alpha), Inset(b0, inner, alpha));
        }
        EmitFringe(0, loopLength, -inner, h, alpha);
        EmitFringe(loopLength, loopLength, inner, -h, alpha);
    }

    /// <summary>A loop of an outer run followed by the matching inner run in reverse, filled between the two.</summary>
    private void EmitBand(int half)
    {
        const float h = Fringe / 2;
        var count = half * 2;
        ComputeMiters(0, count, 1f);
        for (var k = 0; k < half - 1; k++)
        {
            var j0 = count - 1 - k;
            var j1 = count - 2 - k;
            AddQuad(Inset(k, -h, 1f), Inset(k + 1, -h, 1f), Inset(j1, -h, 1f), Inset(j0, -h, 1f));
        }
        EmitFringe(0, count, -h, h, 1f);
    }

    /// <summary>Quads between the loop pushed to <paramref name="solid"/> (opaque) and to <paramref name="clear"/> (transparent).</summary>
    private void EmitFringe(int start, int count, float solid, float clear, float alpha)
    {
        for (var i = 0; i < count; i++)
        {
            var a = start + i;
            var b = start + (i + 1) % count;
            AddQuad(Inset(a, solid, alpha), Inset(b, solid, alpha), Inset(b, clear, 0f), Inset(a, clear, 0f));
        }
    }

    /// <summary>The loop's point moved along its outward miter by a distance, its colour's alpha scaled.</summary>
    private Vertex2D Inset(int index, float distance, float alpha)
    {
        var color = _colors[index];
        if (alpha < 1f) color = color with { A = (byte)MathF.Round(color.A * alpha) };
        return new Vertex2D(_points[index] + _miters[index] * distance, _uvs[index], color);
    }

    /// <summary>
    /// Each point's outward miter: the mean of its two edges' outward normals, lengthened so that moving by it
    /// moves each edge by one unit (limited at sharp turns). Repeated points take their neighbours' edges.
    /// </summary>
    private void ComputeMiters(int start, int count, float sign)
    {
        var area = 0f;
        for (var i = 0; i < count; i++)
        {
            var p = _points[start + i];
            var q = _points[start + (i + 1) % count];
            area += p.X * q.Y - q.X * p.Y;
        }
        // y points down: a loop that turns clockwise on screen has a positive area.
        var orientation = area >= 0 ? sign : -sign;
        for (var i = 0; i < count; i++)
        {
            var p = _points[start + i];
            var prev = Distinct(start, count, i, -1);
            var next = Distinct(start, count, i, 1);
            var n0 = Normal(prev, p, orientation);
            var n1 = Normal(p, next, orientation);
            if (n0 == Vector2.Zero) n0 = n1;
            if (n1 == Vector2.Zero) n1 = n0;
            var m = (n0 + n1) / 2;
            var d2 = m.LengthSquared();
            if (d2 < 1e-6f)
            {
                m = n0;
            }
            else
            {
                m /= d2;
                var length = m.Length();
                if (length > MiterLimit) m *= MiterLimit / length;
            }
            _miters[start + i] = m;
        }
    }

    private Vector2 Distinct(int start, int count, int i, int step)
    {
        var p = _points[start + i];
        for (var k = 1; k < count; k++)
        {
            var q = _points[start + ((i + step * k) % count + count) % count];
            if (Vector2.DistanceSquared(p, q) > 1e-8f) return q;
        }
        return p;
    }

    private static Vector2 Normal(Vector2 from, Vector2 to, float orientation)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f) return Vector2.Zero;
        d /= length;
        return new Vector2(d.Y, -d.X) * orientation;
    }

    private void AddQuad(in Vertex2D a, in Vertex2D b, in Vertex2D c, in Vertex2D d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    private void AddTriangle(in Vertex2D a, in Vertex2D b, in Vertex2D c)
    {
        if (_vertexCount + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
    }
}
