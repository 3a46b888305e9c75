/*
 * Handle that a renderer's CreateMesh returns and its DrawMesh and UpdateMesh take back.
 */
namespace Lounge.Engine.Rendering;

public interface IMesh : IDisposable
{
    int VertexCount { get; }
}
