using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.WindowProbe;
using static Lounge.WindowProbe.ProbeScene;

namespace Lounge.App.Tests;

/// <summary>Keyboard, typing, mouse and wheel driven by xdotool into a real window, read back through a device.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibInputTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void Keys_typed_text_mouse_and_wheel_reach_the_device_and_escape_leaves_the_window_open()
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--input", _output.Path], environment);
        probe.WaitForFile(_output[InputReadyFile], Patience);

        // Each press is held across a frame: raylib samples the keyboard once per frame. "type" takes every
        // argument after it as text, so it ends the first call.
        Xdotool.Run(environment,
            "search", "--sync", "--name", InputTitle,
            "mousemove", "--window", "%1", "40", "30", "sleep", "0.2",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1",
            "keydown", "a", "sleep", "0.15", "keyup", "a",
            "type", "--delay", "120", "é!");
        Xdotool.Run(environment,
            "click", "4", "sleep", "0.15",
            "keydown", "Escape", "sleep", "0.15", "keyup", "Escape");

        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the probe never saw Escape: {result}");
        var report = JsonSerializer.Deserialize<InputReport>(File.ReadAllText(_output[InputReportFile]))!;
        Assert.Equal(["A", "Escape"], report.KeysPressed.Where(k => k is "A" or "Escape"));
        Assert.Equal("aé!", report.Typed);
        Assert.Equal((40f, 30f), (report.ClickX, report.ClickY));
        Assert.True(report.Scroll > 0, $"wheel up should scroll away from the user, got {report.Scroll}");
        Assert.False(report.ClosedAfterEscape, "Escape closed the window");
    }
}
