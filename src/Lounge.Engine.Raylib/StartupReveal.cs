using System.Diagnostics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Shows a window opened hidden with its first frame: the window is mapped and the start-up's first look drawn into
/// it before the device's start-up runs, so the player never waits on a hidden or empty window. Smoothness after
/// that is the frames' own business: start-up work is spread over frames instead of being hidden.
/// </summary>
public static class StartupReveal
{
    /// <summary>Maps the window and presents <paramref name="firstLook"/> in it; gives the time since the process started.</summary>
    public static TimeSpan ShowWithFirstFrame(RaylibWindow window, IRenderer renderer, Action<IRenderer> firstLook, Color clear)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(firstLook);
        window.Show();
        renderer.BeginFrame(clear);
        firstLook(renderer);
        renderer.EndFrame();
        return DateTime.Now - Process.GetCurrentProcess().StartTime;
    }
}
