using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Puts the raylib window behind a device's display options: lists the display's modes (the X server's, each
/// monitor's current one and the size the window opened at) as the supported resolutions, and applies a resolution, window mode or vertical sync to the window, on
/// the main thread. Exclusive full screen takes the monitor's own mode only; a window larger than the monitor is
/// refused; a refusal changes nothing.
/// </summary>
public sealed class RaylibDisplay(RaylibWindow window) : IDisplayBackend
{
    public const uint FallbackRefreshRate = 60;

    public const string TooLargeProblem = "{0}×{1} is larger than the monitor ({2}×{3})";
    public const string ExclusiveModeProblem = "exclusive full screen takes the monitor's own mode ({0}×{1}) only";
    public const string ExclusiveRefusedProblem = "the display did not take exclusive full screen";
    public const string NoSizeProblem = "no width or height";

    private readonly RaylibWindow _window = window ?? throw new ArgumentNullException(nameof(window));

    /// <summary>Lists the modes and becomes the current device's display backend; call inside the device's scope.</summary>
    public void Attach()
    {
        var rate = MonitorRefreshRate(RL.GetCurrentMonitor());
        var opened = new DisplayResolution(_window.Width, _window.Height, rate);
        Display.SupportedResolutions = ListModes(opened);
        Display.SupportedModes = Display.AllModes;
        Display.InitialMode = WindowMode.Windowed;
        Display.ReportCurrent(opened, WindowMode.Windowed);
        Display.Backend = this;
        ApplyVSync(Display.VSyncCount);
    }

    /// <summary>
    /// The modes the X server's outputs offer (on Linux), the current mode of every monitor and the window's opening
    /// size, smallest first, without repeats.
    /// </summary>
    public static IReadOnlyList<DisplayResolution> ListModes(DisplayResolution opened)
    {
        var modes = new List<DisplayResolution> { opened };
        foreach (var mode in XRandrModes.List(FallbackRefreshRate))
            if (!modes.Contains(mode)) modes.Add(mode);
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var mode = new DisplayResolution(RL.GetMonitorWidth(i), RL.GetMonitorHeight(i), MonitorRefreshRate(i));
            if (mode.Width > 0 && mode.Height > 0 && !modes.Contains(mode)) modes.Add(mode);
        }
        return [.. modes.OrderBy(m => m.Width).ThenBy(m => m.Height).ThenBy(m => m.RefreshRate)];
    }

    public bool TryApply(DisplayResolution resolution, WindowMode mode, out string problem)
    {
        problem = "";
        if (resolution.Width < 1 || resolution.Height < 1)
        {
            problem = NoSizeProblem;
            return false;
        }
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        switch (mode)
        {
            case WindowMode.Windowed:
                if (resolution.Width > mw || resolution.Height > mh)
                {
                    problem = Format(TooLargeProblem, resolution.Width, resolution.Height, mw, mh);
                    return false;
                }
                // A window already at that size stays where it is (start-up applies the kept size; the user may have moved it).
                if (!RL.IsWindowFullscreen() && !RL.IsWindowState(ConfigFlags.BorderlessWindowMode) && !RL.IsWindowMaximized()
                    && RL.GetScreenWidth() == resolution.Width && RL.GetScreenHeight() == resolution.Height)
                    return true;
                LeaveFullScreen();
                RL.SetWindowSize(resolution.Width, resolution.Height);
                var origin = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)origin.X + (mw - resolution.Width) / 2, (int)origin.Y + (mh - resolution.Height) / 2);
                return true;
            case WindowMode.MaximizedWindow:
                LeaveFullScreen();
                RL.MaximizeWindow();
                return true;
            case WindowMode.FullScreenWindow:
                if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
                if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
                return true;
            case WindowMode.ExclusiveFullScreen:
                if (resolution.Width != mw || resolution.Height != mh)
                {
                    problem = Format(ExclusiveModeProblem, mw, mh);
                    return false;
                }
                if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
                if (!RL.IsWindowFullscreen())
                {
                    RL.SetWindowSize(resolution.Width, resolution.Height);
                    RL.ToggleFullscreen();
                }
                if (RL.IsWindowFullscreen()) return true;
                problem = ExclusiveRefusedProblem;
                return false;
            default:
                problem = mode.ToString();
                return false;
        }
    }

    public void ApplyVSync(int count)
    {
        if (count > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static void LeaveFullScreen()
    {
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (RL.IsWindowMaximized()) RL.RestoreWindow();
    }

    // Some drivers (a virtual X server) report no refresh rate.
    private static uint MonitorRefreshRate(int monitor)
    {
        var rate = RL.GetMonitorRefreshRate(monitor);
        return rate > 0 ? (uint)rate : FallbackRefreshRate;
    }

    private static string Format(string text, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
}
