using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Screens;
using Lounge.UI.Theme;

namespace Lounge.App;

/// <summary>
/// The start-up's first look: the theme's background gradient, which is also what the splash shows before its
/// title fades in. Drawn once before the device's start-up runs and then under every frame until the splash has been
/// drawn over it, so the window is never empty or a different colour between its first frame and the splash's.
/// A device whose splash never comes keeps it under its canvases, where it costs two triangles a frame.
/// </summary>
internal sealed class StartupBackdrop : IDrawPass
{
    private readonly DeviceRuntime _runtime;
    private readonly Vertex2D[] _quad = new Vertex2D[6];
    private bool _splashDrawn;

    public StartupBackdrop(DeviceRuntime runtime) => _runtime = runtime;

    /// <summary>Under everything, the UI's canvases included.</summary>
    public int DrawOrder => int.MinValue;

    /// <summary>Whether the pass is still drawn each frame.</summary>
    public bool Attached { get; private set; }

    public void Attach()
    {
        _runtime.AddDrawPass(this);
        Attached = true;
    }

    public void Draw(IRenderer renderer)
    {
        // The splash drew over the backdrop in the frame before: from now on it is the splash's background.
        if (_splashDrawn)
        {
            _runtime.RemoveDrawPass(this);
            Attached = false;
            return;
        }
        _splashDrawn = SplashScreen.DoesInstanceExist() is { IsActiveAndEnabled: true };
        DrawGradient(renderer);
    }

    /// <summary>The background over the whole screen: the lower tone at the bottom, the upper at the top.</summary>
    public void DrawGradient(IRenderer renderer)
    {
        var (w, h) = (renderer.ScreenWidth, (float)renderer.ScreenHeight);
        Vertex2D Top(float x) => new(new Vector2(x, 0), Palette.BackgroundTop);
        Vertex2D Bottom(float x) => new(new Vector2(x, h), Palette.BackgroundBottom);
        _quad[0] = Top(0);
        _quad[1] = Bottom(0);
        _quad[2] = Bottom(w);
        _quad[3] = Top(0);
        _quad[4] = Bottom(w);
        _quad[5] = Top(w);
        renderer.DrawTriangles(_quad);
    }
}
