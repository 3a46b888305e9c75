using Lounge.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>What the window's frame knows of its place on the desktop.</summary>
public interface IWindowState
{
    /// <summary>Still opened hidden (the start-up reveal has not shown it yet).</summary>
    bool IsHidden { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }
}

/// <summary>The raylib window's state, as the window system last told it.</summary>
public sealed class RaylibWindowState : IWindowState
{
    public bool IsHidden => RL.IsWindowHidden();

    public bool IsFocused => RL.IsWindowFocused();

    public bool IsMinimized => RL.IsWindowMinimized();
}

/// <summary>
/// Turns the window going to the background (its focus lost or the window minimised) into the device's application
/// pause, and its coming back (focused and restored) into the resume: one notification per change, read once per
/// frame before the updates. A window still hidden at start-up is neither.
/// </summary>
public sealed class WindowPause
{
    public const string PausedLog = "[WindowPause] The window went to the background (focused: {0}; minimised: {1}): the application pauses.";
    public const string ResumedLog = "[WindowPause] The window is back in front: the application resumes.";

    private readonly IWindowState _window;
    private readonly DeviceRuntime _runtime;

    /// <summary>Hooks the device's frames; the device starts in front.</summary>
    public WindowPause(IWindowState window, DeviceRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(runtime);
        _window = window;
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.BeforeUpdate, Poll);
    }

    public bool IsPaused { get; private set; }

    /// <summary>Reads the window and tells the device when its place changed (the frame hook calls it).</summary>
    public void Poll()
    {
        if (_window.IsHidden) return;
        var focused = _window.IsFocused;
        var minimized = _window.IsMinimized;
        var paused = !focused || minimized;
        if (paused == IsPaused) return;
        IsPaused = paused;
        _runtime.Run(() =>
        {
            if (paused) Log.Info(PausedLog, focused, minimized);
            else Log.Info(ResumedLog);
        });
        _runtime.NotifyApplicationPause(paused);
    }
}
