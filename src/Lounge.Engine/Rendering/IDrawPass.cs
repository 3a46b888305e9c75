namespace Lounge.Engine.Rendering;

/// <summary>Something that draws in a device's draw step; passes run by ascending order, then registration.</summary>
public interface IDrawPass
{
    int DrawOrder { get; }
    void Draw(IRenderer renderer);
}
