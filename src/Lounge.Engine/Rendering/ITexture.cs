namespace Lounge.Engine.Rendering;

/// <summary>A texture owned by the renderer that made it; dispose it to free the GPU copy.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}
