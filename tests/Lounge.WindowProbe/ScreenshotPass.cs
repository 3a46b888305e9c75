using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;

namespace Lounge.WindowProbe;

/// <summary>Saves the frame being drawn after everything else drew, when asked to.</summary>
internal sealed class ScreenshotPass(RaylibRenderer renderer) : IDrawPass
{
    public string? Next { get; set; }

    public int DrawOrder => int.MaxValue;

    public void Draw(IRenderer _)
    {
        if (Next is not { } path) return;
        Next = null;
        renderer.SaveScreenshot(path);
    }
}
