using System.Diagnostics;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Shows a window opened hidden once its start-up is over: the first frames of a run load scenes, build the UI, run
/// code for the first time and take the first answers of the online services, and a player should not watch them
/// stutter. The window is shown once a third of a second of frames in a row each did their work (input to the
/// draw) in half a frame, or after <see cref="MaxHidden"/> whatever the frames do. The work is timed rather than
/// the frame, because the frame also waits for its slot and a busy machine makes that wait uneven.
/// </summary>
public sealed class StartupReveal
{
    public static readonly TimeSpan SteadyTime = TimeSpan.FromSeconds(1 / 3.0);
    public static readonly TimeSpan MaxHidden = TimeSpan.FromSeconds(2);

    private readonly RaylibWindow _window;
    private readonly int _steadyFrames;
    private readonly long _workBudget;
    private long _first, _frameStart;
    private int _steady, _frames;

    /// <summary>Watches the device's frames (it hooks its draw step) and shows the window when they are steady.</summary>
    public StartupReveal(RaylibWindow window, DeviceRuntime runtime)
    {
        _window = window;
        var fps = Math.Max(1, window.TargetFps);
        _steadyFrames = Math.Max(1, (int)Math.Round(SteadyTime.TotalSeconds * fps));
        _workBudget = Stopwatch.Frequency / (2 * fps);
        runtime.AddFrameHook(FramePhase.BeforeDraw, AtDraw);
    }

    /// <summary>Frames run before the window was shown, or -1 while it is hidden.</summary>
    public int FramesHidden { get; private set; } = -1;

    /// <summary>The time from the first frame to the showing.</summary>
    public TimeSpan TimeHidden { get; private set; }

    /// <summary>Call before each frame; true in the one call that showed the window.</summary>
    public bool BeforeFrame()
    {
        if (FramesHidden >= 0) return false;
        var now = Stopwatch.GetTimestamp();
        if (_first == 0) _first = now;
        _frameStart = now;
        if (_steady < _steadyFrames && Stopwatch.GetElapsedTime(_first, now) < MaxHidden)
        {
            _frames++;
            return false;
        }
        _window.Show();
        FramesHidden = _frames;
        TimeHidden = Stopwatch.GetElapsedTime(_first, now);
        return true;
    }

    private void AtDraw()
    {
        if (FramesHidden >= 0 || _frameStart == 0) return;
        _steady = Stopwatch.GetTimestamp() - _frameStart <= _workBudget ? _steady + 1 : 0;
    }
}
