using Lounge.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

internal sealed class RaylibMesh(Raylib_cs.Mesh mesh) : RaylibResource, IMesh
{
    public Raylib_cs.Mesh Mesh { get; } = mesh;
    public int VertexCount => Mesh.VertexCount;

    // Frees the vertex arrays too: they were allocated with raylib's allocator for this reason.
    protected override void Release() => RL.UnloadMesh(Mesh);
}
