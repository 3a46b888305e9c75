/*
 * Runs Lounge.App.dll as a child process on the test display and judges it by its exit code and by
 * logs/lounge.log in a temporary data folder. Each run is given --frames, so the app stops by
 * itself after that many frames. Run puts together the child's environment, with sound devices
 * taken away, and the tests then read the log for expected lines and their order.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;

namespace Lounge.App.Tests;

/// <summary>The executable with its real window, input and audio (with no sound device), on the test display.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppWindowTests(XDisplay display) : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [WindowTheory]
    [InlineData("host", "Desktop 1280x720 LandscapeLeft")]
    [InlineData("phone", "Handheld 450x900 Portrait")]
    public void The_window_runs_the_device_loop_and_closes_cleanly(string device, string facts)
    {
        // Only the host may be given port 0; the option parser refuses it together with --phone,
        // so the phone's arguments leave the port out.
        string[] args = device == "phone" ? ["--phone", "--frames", "30"] : ["--frames", "30", "--eos-port", "0"];

        var result = Run([.. args, "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        Assert.Equal("", result.Error);
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        Assert.Contains($"{facts}, data in", log);
        Assert.Contains("[App] Stopped after 30 frames.", log);
        Assert.DoesNotContain(" WARN ", log);
        Assert.DoesNotContain(" ERROR ", log);
        // The missing sound device has to be logged below warning level, since the same log may
        // hold no WARN line.
        Assert.Contains(RaylibAudio.NoDeviceMessage, log);
        // The window's renderer times the GPU, so dynamic resolution runs.
        Assert.DoesNotContain("[DynamicResolutionController] The platform does not time frames", log);
    }

    [WindowFact]
    public void The_window_is_shown_with_its_first_frame_before_the_device_starts_up()
    {
        var result = Run(["--frames", "30", "--eos-port", "0", "--data-dir", _data.Path]);

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        var firstFrame = log.IndexOf("[RaylibRenderer] The first frame is presented (window shown).", StringComparison.Ordinal);
        var shown = log.IndexOf("[App] The window is shown after ", StringComparison.Ordinal);
        var started = log.IndexOf("[App] Lounge ", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing line, which would pass the "less than" checks below, so
        // presence is checked first. A missing start-up line needs no such check: its -1 makes
        // those comparisons fail.
        Assert.True(firstFrame >= 0 && shown >= 0, "the window was never shown");
        Assert.True(firstFrame < started && shown < started, "the window waited for the device's start-up");
        Assert.DoesNotContain("(window hidden)", log);
    }

    [WindowFact]
    public void A_configured_font_that_is_missing_is_reported_and_a_system_font_used()
    {
        var missing = _data["no-such-font.ttf"];

        // Nothing creates this file in the fresh folder, so the configured font cannot load.
        var result = Run(["--frames", "2", "--eos-port", "0", "--data-dir", _data.Path], (FontLocator.EnvironmentVariable, missing));

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        var log = File.ReadAllText(_data["logs/lounge.log"]);
        Assert.Contains($"WARN [RaylibRenderer] The font \"{missing}\" could not be loaded; using \"", log);
        // Without the no-font warning, the fallback must have found a font, so this test needs a
        // system font on the machine.
        Assert.DoesNotContain(RaylibRenderer.NoFontWarning, log);
    }

    private ChildResult Run(string[] args, params (string Name, string Value)[] extra)
    {
        var environment = display.ChildEnvironment();
        foreach (var (name, value) in SoundEnvironment.None(_data)) environment[name] = value;
        // Extra variables are written last, so they win over the display's and the sound settings
        // of the same name.
        foreach (var (name, value) in extra) environment[name] = value;
        return ChildProcess.RunDll("Lounge.App.dll", args, environment);
    }
}
