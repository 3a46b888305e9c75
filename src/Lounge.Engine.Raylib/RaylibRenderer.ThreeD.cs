/*
 * Draws 3D shapes and single-colour meshes inside a 3D pass. BeginMode3D opens the pass and, for a
 * camera with a viewport, narrows drawing to that part; EndMode3D reads the same _viewport flag to
 * restore the full framebuffer. CreateMesh checks and uploads geometry once, and DrawMesh then
 * draws it with one material shared by these meshes. That material is loaded on the first such
 * draw and freed through DisposeMaterial when the renderer is disposed.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Holds a loaded material only while _hasMaterial is true.
    /// </summary>
    private Raylib_cs.Material _material;
    private bool _viewport;
    private bool _hasMaterial;

    public void BeginMode3D(Rendering.Camera3D camera)
    {
        var projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
        RL.BeginMode3D(new Raylib_cs.Camera3D(camera.Position, camera.Target, camera.Up, camera.FieldOfViewY, projection));
        _viewport = camera.HasViewport;
        // Has to follow RL.BeginMode3D, which sets a projection for the whole framebuffer that
        // FitViewport replaces.
        if (_viewport) FitViewport(camera);
    }

    // Raylib projects onto the whole framebuffer: a camera with a viewport draws into its part with its own aspect.
    private static void FitViewport(Rendering.Camera3D camera)
    {
        var (width, height) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        var v = camera.Viewport;
        // Viewport values are fractions of the framebuffer: X 0.5 and Width 0.5 of 1280 pixels
        // give x 640, w 640. Y counts from the bottom edge, as OpenGL does.
        var (x, y, w, h) = ((int)MathF.Round(v.X * width), (int)MathF.Round(v.Y * height), (int)MathF.Round(v.Width * width), (int)MathF.Round(v.Height * height));
        // A part that rounds to no pixels keeps the full-framebuffer projection, and h is never
        // zero in the division below.
        if (w <= 0 || h <= 0) return;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Ortho and Frustum multiply the current matrix, so it must start as identity.
        Rlgl.LoadIdentity();
        var aspect = w / (double)h;
        if (camera.Orthographic)
        {
            // Here FieldOfViewY is a height in world units: 10 at aspect 2 shows -5 to 5
            // vertically and -10 to 10 across.
            var top = camera.FieldOfViewY / 2.0;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        }
        else
        {
            // PI / 360 halves the angle and turns degrees into radians: 90 degrees gives tan 45° =
            // 1, so top equals the near distance.
            var top = Rlgl.CULL_DISTANCE_NEAR * Math.Tan(camera.FieldOfViewY * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    public void DrawSphere(Vector3 center, float radius, Color color) => RL.DrawSphere(center, radius, color.ToRaylib());

    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) =>
        RL.DrawCylinder(position, radiusTop, radiusBottom, height, slices, color.ToRaylib());

    public void DrawCube(Vector3 center, Vector3 size, Color color) => RL.DrawCubeV(center, size, color.ToRaylib());

    /// <summary>Triangles with counter-clockwise front faces; without indices every three vertices are one.</summary>
    public unsafe IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        // All checks come before the native allocation, so a rejected mesh leaves nothing to free.
        if (vertices.Length == 0) throw new ArgumentException("A mesh needs vertices.", nameof(vertices));
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException("Raylib meshes index at most 65536 vertices.", nameof(vertices));
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new ArgumentException("Give one normal per vertex, or none.", nameof(normals));
        // Four vertices with six indices make two triangles; six vertices without indices also
        // make two.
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
        // Upload writes the GPU buffer ids into the struct, so wrap it only afterwards.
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
        // Overwritten on every draw, because the material is shared between meshes.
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
