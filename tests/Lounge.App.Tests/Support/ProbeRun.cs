using System.Text.Json;
using Lounge.WindowProbe;

namespace Lounge.App.Tests.Support;

/// <summary>One run of the window probe on a display: its screenshots and report.</summary>
public sealed class ProbeRun
{
    private ProbeRun(PngImage scene2D, PngImage scene3D, ProbeReport report) => (Scene2D, Scene3D, Report) = (scene2D, scene3D, report);

    public PngImage Scene2D { get; }
    public PngImage Scene3D { get; }
    public ProbeReport Report { get; }

    public static ProbeRun Start(XDisplay display)
    {
        using var output = new TempFolder();
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", [output.Path], display.ChildEnvironment());
        if (result.ExitCode != 0) throw new InvalidOperationException($"The window probe failed: {result}");
        var report = JsonSerializer.Deserialize<ProbeReport>(File.ReadAllText(output[ProbeScene.ReportFile]))
            ?? throw new InvalidDataException("The probe wrote an empty report.");
        return new ProbeRun(PngImage.Load(output[ProbeScene.ScreenshotFile]), PngImage.Load(output[ProbeScene.Screenshot3DFile]), report);
    }

    /// <summary>Runs the window probe with the arguments on the display; the test fails when the probe does.</summary>
    public static void Run(XDisplay display, string what, IEnumerable<string> args, TimeSpan timeout)
    {
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", args, display.ChildEnvironment(), timeout);
        Assert.True(result.ExitCode == 0, $"the {what} probe failed: {result}");
    }

    /// <summary>Runs the window probe as <see cref="Run"/> does and reads the report it wrote to the path.</summary>
    public static T ReadReport<T>(XDisplay display, string what, IEnumerable<string> args, string reportPath, TimeSpan timeout)
    {
        Run(display, what, args, timeout);
        return JsonSerializer.Deserialize<T>(File.ReadAllText(reportPath))!;
    }
}
