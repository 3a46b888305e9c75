using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Party.Content;

/// <summary>A cube of side 1 around the origin with a normal per face, as a renderer mesh.</summary>
internal static class UnitCube
{
    public static IMesh Create(IRenderer renderer)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new Vector3[24];
        var faceNormals = new Vector3[24];
        var indices = new ushort[36];
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            // Two axes across the face, ordered so that the corners wind counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (var c = 0; c < 4; c++)
            {
                var su = c is 1 or 2 ? 0.5f : -0.5f;
                var sv = c >= 2 ? 0.5f : -0.5f;
                vertices[f * 4 + c] = n * 0.5f + u * su + v * sv;
                faceNormals[f * 4 + c] = n;
            }
            var b = (ushort)(f * 4);
            ReadOnlySpan<ushort> quad = [b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)];
            quad.CopyTo(indices.AsSpan(f * 6));
        }
        return renderer.CreateMesh(vertices, faceNormals, indices);
    }
}
