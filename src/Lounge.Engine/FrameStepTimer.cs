using System.Diagnostics;
using System.Globalization;

namespace Lounge.Engine;

/// <summary>The steps of a device's frame, in the order <see cref="DeviceRuntime.Step"/> runs them.</summary>
public enum FrameStep
{
    Input,
    NetworkPoll,
    BeforeUpdateHooks,
    Update,
    AfterUpdateHooks,
    Routines,
    Scenes,
    LateUpdate,
    AfterLateUpdateHooks,
    EndOfFrame,
    Audio,
    BeforeDrawHooks,
    Draw,
    Present,
}

/// <summary>
/// Times each step of every frame of the device it is set on (<see cref="DeviceRuntime.StepTimer"/>) and writes one
/// tab-separated line per frame: frame number, work milliseconds (every step but the present), the slowest step and
/// its milliseconds, then each step's milliseconds in <see cref="FrameStep"/> order. Unset, the frame reads no clock.
/// </summary>
public sealed class FrameStepTimer(TextWriter output)
{
    private static readonly FrameStep[] s_steps = Enum.GetValues<FrameStep>();
    private readonly long[] _ticks = new long[s_steps.Length];
    private long _last;
    private long _frame;

    /// <summary>The header line matching <see cref="EndFrame"/>'s lines.</summary>
    public static string Header => "frame\twork_ms\tslowest\tslowest_ms\t" + string.Join('\t', s_steps.Select(s => s.ToString()));

    public void BeginFrame()
    {
        Array.Clear(_ticks);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the previous mark (or the frame's start) to <paramref name="step"/>.</summary>
    public void Mark(FrameStep step)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)step] += now - _last;
        _last = now;
    }

    public void EndFrame()
    {
        var work = 0L;
        var slowest = FrameStep.Input;
        for (var i = 0; i < _ticks.Length; i++)
        {
            if (s_steps[i] == FrameStep.Present) continue;
            work += _ticks[i];
            if (_ticks[i] > _ticks[(int)slowest]) slowest = s_steps[i];
        }
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{_frame++}\t{Ms(work):F3}\t{slowest}\t{Ms(_ticks[(int)slowest]):F3}");
        foreach (var t in _ticks) line.Append(CultureInfo.InvariantCulture, $"\t{Ms(t):F3}");
        output.WriteLine(line);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
