namespace Lounge.Engine.Rendering;

/// <summary>A loaded font; sizes are given at draw and measure time.</summary>
public interface IFont : IDisposable
{
    string Name { get; }
}
