using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Raylib;
using static Lounge.WindowProbe.ProbeScene;

namespace Lounge.WindowProbe;

/// <summary>
/// Runs a device with the raylib input source and records what its input state reports, until Escape is pressed
/// (or time runs out); then steps a few more frames to see that Escape did not close the window.
/// </summary>
internal static class InputProbe
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Run(string output)
    {
        var facts = new DeviceFacts { ScreenWidth = InputWidth, ScreenHeight = InputHeight };
        using var window = new RaylibWindow(InputTitle, facts);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Facts = facts, Renderer = renderer, InputSource = new RaylibInput(window) });
        var keys = new List<string>();
        var typed = new StringBuilder();
        Vector2? click = null;
        var scroll = 0f;
        var escape = false;

        var clock = Stopwatch.StartNew();
        for (var frame = 1; !escape && clock.Elapsed < Limit && !window.ShouldClose; frame++)
        {
            runtime.Step();
            if (frame == 10) File.WriteAllText(Path.Combine(output, InputReadyFile), "");
            var input = runtime.Input;
            keys.AddRange(Enum.GetValues<Key>().Where(k => k != Key.None && input.WasKeyPressed(k)).Select(k => k.ToString()));
            typed.Append(input.TypedText);
            if (input.GetPointer(InputState.MousePointerId) is { WasPressed: true } mouse) click = mouse.Position;
            scroll += input.ScrollDelta.Y;
            escape = input.WasKeyPressed(Key.Escape);
        }
        for (var frame = 0; frame < 10 && !window.ShouldClose; frame++) runtime.Step();

        var report = new InputReport(keys, typed.ToString(), click?.X, click?.Y, scroll, window.ShouldClose);
        File.WriteAllText(Path.Combine(output, InputReportFile), JsonSerializer.Serialize(report));
        runtime.Dispose();
        return escape ? 0 : 1;
    }
}
