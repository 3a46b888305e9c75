using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// Meshes made in code, centred on the origin with smooth normals where the surface is round. Flat shapes (disc,
/// ring) lie in the XZ plane facing up (+y); the quad lies in the XY plane facing +z, toward a camera that looks
/// along −z. Every triangle winds counter-clockwise seen from the side its normals point to.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Sphere(float radius = 0.5f, int rings = 16, int slices = 24)
    {
        rings = Math.Max(rings, 2);
        slices = Math.Max(slices, 3);
        var b = new Builder();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)j / slices, (float)i / rings));
            }
        }
        b.Grid(0, rings, slices);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder (axis y, from −height/2 to +height/2) with its caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int slices = 24) => Cone(radius, radius, height, slices, "Cylinder");

    /// <summary>An upright frustum: <paramref name="bottomRadius"/> at −height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int slices = 24, string name = "Cone")
    {
        slices = Math.Max(slices, 3);
        var b = new Builder();
        var half = height / 2;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var row = 0; row <= 1; row++)
        {
            var r = row == 0 ? bottomRadius : topRadius;
            var y = row == 0 ? -half : half;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(dir * r + new Vector3(0, y, 0), Vector3.Normalize(dir + new Vector3(0, slope, 0)), new Vector2((float)j / slices, 1 - row));
            }
        }
        b.Grid(0, 1, slices);
        if (topRadius > 0) b.Fan(new Vector3(0, half, 0), topRadius, Vector3.UnitY, slices);
        if (bottomRadius > 0) b.Fan(new Vector3(0, -half, 0), bottomRadius, -Vector3.UnitY, slices);
        return b.Build(name);
    }

    /// <summary>A flat round disc in the XZ plane facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int slices = 32)
    {
        var b = new Builder();
        b.Fan(Vector3.Zero, radius, Vector3.UnitY, Math.Max(slices, 3));
        return b.Build("Disc");
    }

    /// <summary>A flat annulus in the XZ plane facing up.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int slices = 48)
    {
        slices = Math.Max(slices, 3);
        var b = new Builder();
        for (var row = 0; row <= 1; row++)
        {
            var r = row == 0 ? outerRadius : innerRadius;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var p = new Vector3(MathF.Cos(theta) * r, 0, MathF.Sin(theta) * r);
                b.Vertex(p, Vector3.UnitY, new Vector2(0.5f + p.X / (2 * outerRadius), 0.5f + p.Z / (2 * outerRadius)));
            }
        }
        b.Grid(0, 1, slices);
        return b.Build("Ring");
    }

    /// <summary>A torus lying in the XZ plane: <paramref name="radius"/> to the tube's centre, <paramref name="tubeRadius"/> across it.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int radialSegments = 32, int tubeSegments = 12)
    {
        radialSegments = Math.Max(radialSegments, 3);
        tubeSegments = Math.Max(tubeSegments, 3);
        var b = new Builder();
        for (var i = 0; i <= tubeSegments; i++)
        {
            var phi = 2 * MathF.PI * i / tubeSegments;
            for (var j = 0; j <= radialSegments; j++)
            {
                var theta = 2 * MathF.PI * j / radialSegments;
                var outward = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = outward * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.Vertex(outward * radius + n * tubeRadius, n, new Vector2((float)j / radialSegments, (float)i / tubeSegments));
            }
        }
        b.Grid(0, tubeSegments, radialSegments);
        return b.Build("Torus");
    }

    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var half = size / 2;
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = b.Count;
            for (var c = 0; c < 4; c++)
            {
                var su = c is 1 or 2 ? 1f : -1f;
                var sv = c >= 2 ? 1f : -1f;
                b.Vertex((n + u * su + v * sv) * half, n, new Vector2(su > 0 ? 1 : 0, sv > 0 ? 0 : 1));
            }
            b.Quad(start, start + 1, start + 2, start + 3);
        }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>An upright capsule: <paramref name="height"/> from the bottom of the lower cap to the top of the upper one.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 24, int capRings = 8)
    {
        slices = Math.Max(slices, 3);
        capRings = Math.Max(capRings, 2);
        var straight = MathF.Max(height - 2 * radius, 0) / 2;
        var b = new Builder();
        var rows = 2 * capRings + 1;
        for (var i = 0; i <= rows; i++)
        {
            // Rows 0..capRings cover the upper cap, the rest the lower one; the gap between the two is the straight part.
            var upper = i <= capRings;
            var phi = MathF.PI / 2 * (upper ? (float)i / capRings : (float)(i - 1) / capRings);
            var offset = upper ? straight : -straight;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)j / slices, (float)i / rows));
            }
        }
        b.Grid(0, rows, slices);
        return b.Build("Capsule");
    }

    /// <summary>A rectangle in the XY plane facing +z; texture (0, 0) at its top left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        float w = width / 2, h = height / 2;
        b.Vertex(new Vector3(-w, h, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.Vertex(new Vector3(-w, -h, 0), Vector3.UnitZ, new Vector2(0, 1));
        b.Vertex(new Vector3(w, -h, 0), Vector3.UnitZ, new Vector2(1, 1));
        b.Vertex(new Vector3(w, h, 0), Vector3.UnitZ, new Vector2(1, 0));
        b.Quad(0, 1, 2, 3);
        return b.Build("Quad");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<ushort> _indices = [];

        public int Count => _positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        /// <summary>A triangle turned so that it faces where its corners' normals point (degenerate ones are dropped).</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0) (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices, starting at vertex <paramref name="first"/>.</summary>
        public void Grid(int first, int rows, int columns)
        {
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < columns; j++)
                {
                    var a = first + i * (columns + 1) + j;
                    var below = a + columns + 1;
                    Quad(a, below, below + 1, a + 1);
                }
            }
        }

        /// <summary>A flat disc around <paramref name="center"/> facing <paramref name="normal"/> (±y).</summary>
        public void Fan(Vector3 center, float radius, Vector3 normal, int slices)
        {
            var middle = Count;
            Vertex(center, normal, new Vector2(0.5f, 0.5f));
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2 * MathF.PI * j / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                Vertex(center + dir * radius, normal, new Vector2(0.5f + dir.X / 2, 0.5f + dir.Z / 2));
            }
            for (var j = 0; j < slices; j++) Triangle(middle, middle + 1 + j, middle + 2 + j);
        }

        public Mesh Build(string name)
        {
            if (_positions.Count > ushort.MaxValue + 1) throw new ArgumentException($"The {name} would need {_positions.Count} vertices; lower its detail.");
            return new Mesh
            {
                Name = name,
                Vertices = [.. _positions],
                Normals = [.. _normals],
                Uvs = [.. _uvs],
                Indices = [.. _indices],
            };
        }
    }
}
