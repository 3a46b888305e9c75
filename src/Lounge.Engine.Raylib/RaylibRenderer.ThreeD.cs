using System.Numerics;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private Raylib_cs.Material _material;
    private bool _hasMaterial;

    public void BeginMode3D(Rendering.Camera3D camera)
    {
        var projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
        RL.BeginMode3D(new Raylib_cs.Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfViewY, projection));
    }

    public void DrawSphere(Vector3 center, float radius, Color color) => RL.DrawSphere(center, radius, color.ToRaylib());

    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) =>
        RL.DrawCylinder(position, radiusTop, radiusBottom, height, slices, color.ToRaylib());

    public void DrawCube(Vector3 center, Vector3 size, Color color) => RL.DrawCubeV(center, size, color.ToRaylib());

    /// <summary>Triangles with counter-clockwise front faces; without indices every three vertices are one.</summary>
    public unsafe IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length == 0) throw new ArgumentException("A mesh needs vertices.", nameof(vertices));
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException("Raylib meshes index at most 65536 vertices.", nameof(vertices));
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new ArgumentException("Give one normal per vertex, or none.", nameof(normals));
        var corners = indices.Length == 0 ? vertices.Length : indices.Length;
        if (corners % 3 != 0) throw new ArgumentException("Triangles need corners in threes.", indices.Length == 0 ? nameof(vertices) : nameof(indices));
        foreach (var index in indices)
            if (index >= vertices.Length) throw new ArgumentException($"Index {index} is past the last vertex.", nameof(indices));

        // Raylib's allocator, because UnloadMesh frees these arrays with it.
        var mesh = new Raylib_cs.Mesh(vertices.Length, corners / 3);
        mesh.AllocVertices();
        vertices.CopyTo(mesh.VerticesAs<Vector3>());
        if (normals.Length != 0)
        {
            mesh.AllocNormals();
            normals.CopyTo(mesh.NormalsAs<Vector3>());
        }
        if (indices.Length != 0)
        {
            mesh.AllocIndices();
            indices.CopyTo(mesh.IndicesAs<ushort>());
        }
        RL.UploadMesh(ref mesh, false);
        return new RaylibMesh(mesh);
    }

    /// <summary>The transform follows System.Numerics conventions (row vectors, translation in M41..M43).</summary>
    public unsafe void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color)
    {
        var m = Own<RaylibMesh>(mesh, nameof(mesh));
        if (!_hasMaterial)
        {
            _material = RL.LoadMaterialDefault();
            _hasMaterial = true;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
        // Raylib's matrices are column-vector ones laid out in the same order: the transpose.
        RL.DrawMesh(m.Mesh, _material, Matrix4x4.Transpose(transform));
    }

    private void DisposeMaterial()
    {
        if (!_hasMaterial) return;
        _hasMaterial = false;
        RL.UnloadMaterial(_material);
    }
}
