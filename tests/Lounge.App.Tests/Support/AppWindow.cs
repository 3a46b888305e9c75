using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Lounge.App.Tests.Support;

/// <summary>
/// One process of the app with its window on the test display: its log read as it grows, its window found by title,
/// raised, clicked and typed into with xdotool and captured with ImageMagick's import.
/// </summary>
public sealed class AppWindow : IDisposable
{
    private readonly ChildProcess _process;
    private readonly Dictionary<string, string?> _environment;
    private readonly string _log;
    private readonly string _title;
    private string? _windowId;

    public AppWindow(string title, string dataDir, IEnumerable<string> args, Dictionary<string, string?> environment)
        : this(title, Path.Combine(dataDir, "logs", "lounge.log"), ChildProcess.StartDll("Lounge.App.dll", [.. args, "--data-dir", dataDir], environment), environment)
    {
    }

    private AppWindow(string title, string log, ChildProcess process, Dictionary<string, string?> environment) =>
        (_title, _environment, _log, _process) = (title, environment, log, process);

    /// <summary>A window of the probe program, which keeps its log under "logs/lounge.log" of its folder.</summary>
    public static AppWindow Probe(string title, string folder, IEnumerable<string> args, Dictionary<string, string?> environment) =>
        new(title, Path.Combine(folder, "logs", "lounge.log"), ChildProcess.StartDll("Lounge.WindowProbe.dll", args, environment), environment);

    /// <summary>ImageMagick's screen capture, or an error saying how to get it.</summary>
    public static string ImportProgram =>
        XDisplay.FindOnPath("import") ?? throw new InvalidOperationException("The three-window test needs ImageMagick's import (apt-get install imagemagick).");

    public string Log => File.Exists(_log) ? ReadShared(_log) : "";

    /// <summary>Waits until the log holds a match of the pattern and gives it; fails when the process stops first.</summary>
    public Match WaitForLog(string pattern, TimeSpan timeout)
    {
        var regex = new Regex(pattern, RegexOptions.Multiline);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var match = regex.Match(Log);
            if (match.Success) return match;
            if (_process.HasExited) throw new InvalidOperationException($"{_title} stopped before its log showed /{pattern}/: {_process.WaitForExit(timeout)}\n--- log\n{Tail()}");
            if (clock.Elapsed > timeout) throw new TimeoutException($"{_title}'s log did not show /{pattern}/ in {timeout.TotalSeconds} s.\n--- log\n{Tail()}");
            Thread.Sleep(30);
        }
    }

    /// <summary>Waits until the log holds the pattern at least so many times (a line that comes once per round, say).</summary>
    public void WaitForCount(string pattern, int count, TimeSpan timeout)
    {
        var regex = new Regex(pattern, RegexOptions.Multiline);
        var clock = Stopwatch.StartNew();
        while (regex.Matches(Log).Count < count)
        {
            if (_process.HasExited) throw new InvalidOperationException($"{_title} stopped before its log showed /{pattern}/ {count} times: {_process.WaitForExit(timeout)}\n--- log\n{Tail()}");
            if (clock.Elapsed > timeout) throw new TimeoutException($"{_title}'s log did not show /{pattern}/ {count} times in {timeout.TotalSeconds} s.\n--- log\n{Tail()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Raises and focuses the window (windows overlap on the display; keys go to the focus), then runs an xdotool chain on it ("%1").</summary>
    public void Input(params string[] chain)
    {
        Xdotool.Run(_environment, ["windowraise", WindowId, "windowfocus", "--sync", WindowId, "sleep", "0.15", .. chain.Select(a => a == "%1" ? WindowId : a)]);
    }

    /// <summary>Places the window's top-left corner at a point of the screen.</summary>
    public void Move(int x, int y) => Xdotool.Run(_environment, "windowmove", "--sync", WindowId, $"{x}", $"{y}");

    /// <summary>Moves the pointer to a point of the window and clicks it.</summary>
    public void Click(int x, int y) => Input("mousemove", "--window", "%1", $"{x}", $"{y}", "sleep", "0.1", "click", "1", "sleep", "0.15");

    /// <summary>Holds the pointer down on a point of the window for a few frames, as a finger on a pad key.</summary>
    public void Press(int x, int y) => Input("mousemove", "--window", "%1", $"{x}", $"{y}", "sleep", "0.1", "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.15");

    /// <summary>A key held across a frame, as the window reads it.</summary>
    public void Key(string key) => Input("keydown", key, "sleep", "0.2", "keyup", key, "sleep", "0.3");

    public void Type(string text) => Input("type", "--delay", "40", text);

    /// <summary>Gives the keyboard focus to the display's root window, as a click on another application would.</summary>
    public void FocusElsewhere() => Xdotool.Run(_environment, "search", "--maxdepth", "0", "--name", "", "windowfocus", "--sync", "%1");

    /// <summary>Takes the window off the screen, as minimising does (the test display has no window manager to iconify it).</summary>
    public void Unmap() => Xdotool.Run(_environment, "windowunmap", "--sync", WindowId);

    /// <summary>Puts an unmapped window back and focuses it.</summary>
    public void Restore() => Xdotool.Run(_environment, "windowmap", "--sync", WindowId, "windowraise", WindowId, "windowfocus", "--sync", WindowId);

    /// <summary>The window raised and captured as 8-bit RGB, the pointer first moved to the screen's bottom-right corner, where no test puts a window, so that it hovers nothing.</summary>
    public PngImage Screenshot(string path)
    {
        // No --sync: a pointer already in the corner does not move, and xdotool would wait for a motion that never comes.
        Xdotool.Run(_environment, "mousemove", $"{XDisplay.ScreenWidth - 1}", $"{XDisplay.ScreenHeight - 1}", "windowraise", WindowId, "sleep", "0.3");
        using var import = ChildProcess.Start(ImportProgram, ["-window", WindowId, "PNG24:" + path], _environment);
        var result = import.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(result.ExitCode == 0, $"import failed: {result}");
        return PngImage.Load(path);
    }

    /// <summary>The window captured with the pointer left where it is, so that a press or a drag in progress goes on.</summary>
    public PngImage ScreenshotInPlace(string path)
    {
        using var import = ChildProcess.Start(ImportProgram, ["-window", WindowId, "PNG24:" + path], _environment);
        var result = import.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(result.ExitCode == 0, $"import failed: {result}");
        return PngImage.Load(path);
    }

    private string WindowId => _windowId ??= FindWindow();

    private string FindWindow()
    {
        using var search = ChildProcess.Start(Xdotool.Program, ["search", "--sync", "--name", $"^{Regex.Escape(_title)}$"], _environment);
        var result = search.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(result.ExitCode == 0, $"no window titled {_title}: {result}");
        return result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    private string Tail()
    {
        var log = Log;
        return log.Length > 4000 ? log[^4000..] : log;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose() => _process.Dispose();
}
