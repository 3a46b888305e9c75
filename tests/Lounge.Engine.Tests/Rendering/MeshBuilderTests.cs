/*
 * Checks the generated meshes by geometry instead of by lists of expected vertices. Closed shapes
 * are compared by volume and flat ones by area, and both then go through
 * AssertFacesAgreeWithNormals, which ties the winding to the stored normals. Shapes and expected
 * values come from the two data tables, so a new shape needs only an entry with its formula.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The capsule's height of 3 includes both caps, so its straight part is 3 - 2 × 0.5 = 2 long.
    /// The cone with two radii uses π h / 3 × (R² + R r + r²).
    /// </summary>
    public static TheoryData<string, Mesh, double> ClosedShapes => new()
    {
        // Name, mesh, the solid's volume worked out from its formula.
        { "sphere", MeshBuilder.Sphere(1.5f, 32, 48), 4.0 / 3 * Math.PI * Math.Pow(1.5, 3) },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 2f, 48), Math.PI * 0.25 * 2 },
        { "cone", MeshBuilder.Cone(1f, 0.5f, 1f, 48), Math.PI / 3 * (1 + 0.5 + 0.25) },
        { "pointed cone", MeshBuilder.Cone(1f, 0f, 3f, 48), Math.PI / 3 * 3 },
        { "box", MeshBuilder.Box(new Vector3(1, 2, 3)), 6.0 },
        { "capsule", MeshBuilder.Capsule(0.5f, 3f, 48, 16), Math.PI * 0.25 * 2 + 4.0 / 3 * Math.PI * 0.125 },
        { "torus", MeshBuilder.Torus(2f, 0.5f, 64, 32), 2 * Math.PI * Math.PI * 2 * 0.25 },
    };

    // The signed volume (divergence theorem) is positive only when every triangle winds outward, and reaches the
    // solid's volume only when no face is missing.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_outward_and_enclose_their_volume(string name, Mesh mesh, double volume)
    {
        mesh.Validate();
        var signed = 0.0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
            signed += Vector3.Dot(v[idx[i]], Vector3.Cross(v[idx[i + 1]], v[idx[i + 2]])) / 6.0;
        // Flat facets lie inside the curved surface, so a correct mesh falls slightly short of the
        // formula; the small margin above is for rounding.
        Assert.InRange(signed, volume * 0.97, volume * 1.001);
        AssertFacesAgreeWithNormals(name, mesh);
    }

    /// <summary>
    /// The ring's area is the outer disc less the inner one: π × (4 - 1).
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, double> FlatShapes => new()
    {
        { "disc", MeshBuilder.Disc(2f, 64), Vector3.UnitY, Math.PI * 4 },
        { "ring", MeshBuilder.Ring(1f, 2f, 64), Vector3.UnitY, Math.PI * 3 },
        { "quad", MeshBuilder.Quad(2f, 3f), Vector3.UnitZ, 6.0 },
    };

    [Theory]
    [MemberData(nameof(FlatShapes))]
    public void Flat_shapes_face_their_side_and_cover_their_area(string name, Mesh mesh, Vector3 facing, double area)
    {
        mesh.Validate();
        var covered = 0.0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product points to the side the triangle faces, and its length is twice the
            // triangle's area.
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(Vector3.Dot(face, facing) > 0, $"{name}: triangle {i / 3} faces away");
            covered += face.Length() / 2;
        }
        Assert.InRange(covered, area * 0.99, area * 1.001);
        AssertFacesAgreeWithNormals(name, mesh);
    }

    [Fact]
    public void The_quad_maps_the_texture_top_left_to_its_top_left_corner()
    {
        var quad = MeshBuilder.Quad(1f, 1f);
        // Corners are found by the signs of their coordinates, so the test doesn't depend on
        // vertex order.
        var topLeft = Array.FindIndex(quad.Vertices, p => p.X < 0 && p.Y > 0);
        var bottomRight = Array.FindIndex(quad.Vertices, p => p.X > 0 && p.Y < 0);
        Assert.Equal(Vector2.Zero, quad.Uvs[topLeft]);
        Assert.Equal(Vector2.One, quad.Uvs[bottomRight]);
    }

    [Fact]
    public void Too_much_detail_is_refused_before_the_indices_overflow() =>
        Assert.Throws<ArgumentException>(() => MeshBuilder.Sphere(1f, 400, 400));

    private static void AssertFacesAgreeWithNormals(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        Assert.Equal(v.Length, n.Length);
        Assert.All(n, normal => Assert.InRange(normal.Length(), 0.999f, 1.001f));
        for (var i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            // The sum of the corner normals stands for the smooth surface's direction, as a single
            // one may lean away from the flat face. A triangle with no area gives 0 and fails too.
            Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) > 0, $"{name}: triangle {i / 3} winds against its normals");
        }
    }
}
