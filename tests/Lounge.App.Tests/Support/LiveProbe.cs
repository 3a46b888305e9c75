using System.Globalization;
using System.Text.Json;

namespace Lounge.App.Tests.Support;

/// <summary>
/// The window probe showing one control in its own window on the test display while a test drives it: it writes its
/// reports (JSON) and screenshots into an output folder of its own, and its window is clicked with xdotool.
/// </summary>
public sealed class LiveProbe : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder _output = new();
    private readonly Dictionary<string, string?> _environment;
    private readonly ChildProcess _process;
    private readonly string _title;

    /// <summary>Starts the probe in a mode ("--dialog", say) whose window has the title.</summary>
    public LiveProbe(XDisplay display, string mode, string title)
    {
        _environment = display.ChildEnvironment();
        _title = title;
        _process = ChildProcess.StartDll("Lounge.WindowProbe.dll", [mode, _output.Path], _environment);
    }

    /// <summary>Waits until the probe has written the report, then reads it.</summary>
    public T Await<T>(string file)
    {
        _process.WaitForFile(_output[file], Patience);
        return Read<T>(file);
    }

    public T Read<T>(string file) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The probe wrote an empty {file}.");

    public PngImage Screenshot(string file) => PngImage.Load(_output[file]);

    /// <summary>Presses and releases the pointer in the middle of the rectangle of the probe's window.</summary>
    public void Click(Lounge.Engine.Rect target)
    {
        var (x, y) = ((int)target.Center.X, (int)target.Center.Y);
        Xdotool.Run(_environment, "search", "--sync", "--name", _title,
            "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1");
    }

    /// <summary>Waits for the probe to end; the test fails when it does not end.</summary>
    public ChildResult WaitForExit() => _process.WaitForExit(Patience);

    public void Dispose()
    {
        _process.Dispose();
        _output.Dispose();
    }
}
