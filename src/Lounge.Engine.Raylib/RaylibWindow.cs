using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// The process's one raylib window: resizable, sized from the device's facts, and keeping the facts' screen size in
/// step when the window changes size. Escape does not close it (the screens decide what Escape means). Open it only
/// after <see cref="DisplayCheck.HasDisplay()"/> said yes; dispose it after the renderer that draws into it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultTargetFps = 60;

    private static int s_open;
    private readonly DeviceFacts _facts;
    private bool _disposed;

    /// <param name="hidden">Opened unmapped, for <see cref="Show"/> once its first frame is ready (see <see cref="StartupReveal"/>).</param>
    public RaylibWindow(string title, DeviceFacts facts, int targetFps = DefaultTargetFps, bool hidden = false)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentOutOfRangeException.ThrowIfLessThan(facts.ScreenWidth, 1, nameof(facts));
        ArgumentOutOfRangeException.ThrowIfLessThan(facts.ScreenHeight, 1, nameof(facts));
        if (!DisplayCheck.HasDisplay(out var reason))
            throw new InvalidOperationException($"No display to open a window on ({reason}).");
        if (Interlocked.Exchange(ref s_open, 1) == 1)
            throw new InvalidOperationException("Raylib allows one window per process, and it is already open.");

        _facts = facts;
        RaylibNative.Configure();
        RL.SetConfigFlags(hidden ? ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        RL.InitWindow(facts.ScreenWidth, facts.ScreenHeight, title);
        if (!RL.IsWindowReady())
        {
            Interlocked.Exchange(ref s_open, 0);
            throw new InvalidOperationException("Raylib could not open a window.");
        }
        RL.SetExitKey(KeyboardKey.Null);
        RaylibFramePacing.SetRate(targetFps);
        TargetFps = targetFps;
        ButtonHookProblem = MouseButtonHook.Install();
        SyncScreenSize();
    }

    /// <summary>Whether every mouse press and release reaches the input, however short (see <see cref="MouseButtonHook"/>).</summary>
    public bool HasButtonHook => !_disposed && MouseButtonHook.Installed;

    /// <summary>Why the mouse buttons are read once per frame instead, or null.</summary>
    public string? ButtonHookProblem { get; }

    public int TargetFps { get; }

    /// <summary>Maps a window opened hidden.</summary>
    public void Show()
    {
        if (!_disposed && RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>True once the user closed the window (its close button or the window manager).</summary>
    public bool ShouldClose => !_disposed && RL.WindowShouldClose();

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>Copies the window's current size into the device's facts; the input poll calls it every frame.</summary>
    public void SyncScreenSize()
    {
        if (_disposed) return;
        var (width, height) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (width <= 0 || height <= 0) return; // minimised: keep the last real size for layout
        _facts.ScreenWidth = width;
        _facts.ScreenHeight = height;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MouseButtonHook.Uninstall();
        RL.CloseWindow();
        Interlocked.Exchange(ref s_open, 0);
    }
}
