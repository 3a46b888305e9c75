using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;

namespace Lounge.WindowProbe;

/// <summary>
/// Saves the frame being drawn after everything else drew, when asked to: a PNG at the path, and the same frame as
/// read back by the renderer's pixel read (width and height as little-endian int32, then RGBA rows) at path + ".rgba".
/// </summary>
internal sealed class ScreenshotPass(RaylibRenderer renderer) : IDrawPass
{
    public string? Next { get; set; }

    /// <summary>Whether the ".rgba" copy is written beside each PNG.</summary>
    public bool SavesPixels { get; set; } = true;

    public int DrawOrder => int.MaxValue;

    public void Draw(IRenderer _)
    {
        if (Next is not { } path) return;
        Next = null;
        renderer.SaveScreenshot(path);
        if (!SavesPixels) return;
        var pixels = renderer.ReadScreenPixels(out var width, out var height) ?? [];
        using var raw = new BinaryWriter(File.Create(path + ".rgba"));
        raw.Write(width);
        raw.Write(height);
        raw.Write(pixels);
    }
}
