/*
 * Starts the built app as a child process and checks what an outside caller sees: the exit code,
 * the console lines and the files in its data folder. Most tests let the run end by itself,
 * through a refusal or a frame limit. The stop-signal test keeps the child alive, waits for a log
 * line that shows start-up is done, sends the signal and then reads the log and the preferences.
 */
using Lounge.App.Tests.Support;

namespace Lounge.App.Tests;

/// <summary>The built executable, run as its own process the way a player or CI starts it.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private const string App = "Lounge.App.dll";
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Each row holds a label for failure messages, the DISPLAY value, where null means unset, and
    /// the whole line expected on the error stream.
    /// </summary>
    public static TheoryData<string, string?, string> NoDisplays => new()
    {
        { "unset", null, "No display found (DISPLAY is not set): run under a desktop session or X server, or pass --headless." },
        // Nothing listens on display 1999, so it stands for a DISPLAY left over from a closed session.
        { "stale", ":1999", "No display found (DISPLAY=:1999 cannot be opened): run under a desktop session or X server, or pass --headless." },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_3(string why, string? display, string expected)
    {
        // WAYLAND_DISPLAY is cleared as well, so a desktop session that runs the tests cannot lend
        // the child its display.
        var result = ChildProcess.RunDll(App, ["--data-dir", _data.Path], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.NoDisplay, $"{why}: {result}");
        Assert.Equal([expected], result.ErrorLines);
        Assert.Equal("", result.Output);
        Assert.False(File.Exists(_data["logs/lounge.log"]), "the display is checked before the device starts");
    }

    [Fact]
    public void The_executable_runs_headless_without_a_display()
    {
        var result = ChildProcess.RunDll(App, ["--headless", "--unpaced", "--frames", "120", "--eos-port", "0", "--data-dir", _data.Path], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        Assert.Equal("", result.Error);
        Assert.Contains("[host] [", result.Output);
        // The count in the log must equal the --frames value, which shows that the limit ended the
        // run.
        Assert.Contains("[App] Stopped after 120 frames.", File.ReadAllText(_data["logs/lounge.log"]));
        Assert.True(File.Exists(_data["device-id"]));
    }

    /// <summary>A folder that exists but takes no new file: read-only, a pseudo folder, or a file in its place.</summary>
    [Theory]
    [InlineData("read-only")]
    [InlineData("proc")]
    [InlineData("file")]
    public void An_unusable_data_folder_exits_1_with_one_line_naming_it(string kind)
    {
        // Only the read-only case makes this folder; using accepts null for the others. It is
        // disposed when the test method ends, before the class disposes the folder around it.
        using var readOnly = kind == "read-only" ? new ReadOnlyFolder(_data["locked"]) : null;
        var dir = kind switch
        {
            "read-only" => readOnly!.Path,
            "proc" => "/proc/1",
            _ => _data["a-file"],
        };
        if (kind == "file") File.WriteAllText(dir, "not a folder");

        var result = ChildProcess.RunDll(App, ["--headless", "--unpaced", "--frames", "5", "--eos-port", "0", "--data-dir", dir]);

        Assert.True(result.ExitCode == ExitCode.Failed, $"{kind}: {result}");
        var line = Assert.Single(result.ErrorLines);
        // Only the start and the end of the line are fixed. The reason between them is left open,
        // since the three kinds of folder fail in different ways.
        Assert.StartsWith($"Lounge.App: cannot use the data folder \"{dir}\": ", line);
        Assert.EndsWith(" Choose another folder with --data-dir.", line);
        Assert.DoesNotContain("[App]", result.Output);
    }

    /// <summary>A stop signal ends the run as closing the window does: the device's shutdown runs and is logged.</summary>
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_stop_signal_runs_the_orderly_shutdown(string name, int signal)
    {
        // The frame limit is high and the run is paced, so the child is still running when the
        // signal arrives.
        using var child = ChildProcess.StartDll(App, ["--headless", "--frames", "100000", "--eos-port", "0", "--data-dir", _data.Path]);
        var log = _data["logs/lounge.log"];
        // Signalling before this line appears would test an interrupted start-up instead of the
        // shutdown of a running device.
        WaitForLine(child, log, "State \"MainMenu_GS\" initialized!");
        var prefs = _data[AppHost.PrefsFileName];

        child.Signal(signal);
        var result = child.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(result.ExitCode == ExitCode.Ok, $"{name}: {result}");
        var text = File.ReadAllText(log);
        Assert.Contains($"[App] {name} received: the device stops as when its window closes.", text);
        // The frame count depends on when the signal lands, so only its form is checked.
        Assert.Matches(@"\[App\] Stopped after \d+ frames\.", text);
        // Searching from the stop line onwards also proves the order: the controllers shut down
        // after it. The match above guarantees that IndexOf finds the text.
        Assert.Contains("DeInitializing Default ManagerControllers", text[text.IndexOf("[App] Stopped after", StringComparison.Ordinal)..]);
        // The shutdown's save writes only what changed since the start-up's saves; the stored file stays whole.
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(prefs));
        // Parsing throws on a half-written file, so this covers a save cut short as well as a
        // missing key.
        Assert.True(stored.RootElement.TryGetProperty("SessionCount", out _), $"{name}: the preferences hold the session");
    }

    /// <summary>
    /// Polls the log until it holds the text. The file's appearance and the text have 30 seconds
    /// each, so a call can take about a minute before it gives up.
    /// </summary>
    private static void WaitForLine(ChildProcess child, string log, string text)
    {
        child.WaitForFile(log, TimeSpan.FromSeconds(30));
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!ReadShared(log).Contains(text, StringComparison.Ordinal))
        {
            // A child that has exited ends the wait at once instead of using up the deadline, and
            // its result goes into the message.
            if (child.HasExited || DateTime.UtcNow > deadline) throw new TimeoutException($"the log never said {text}: {child.WaitForExit(TimeSpan.FromSeconds(5))}");
            Thread.Sleep(50);
        }
    }

    private static string ReadShared(string path)
    {
        // The child still has the log open for writing, so the reader must share write access;
        // File.ReadAllText shares only reading and is used once the child has ended.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void An_unknown_option_exits_2_with_one_line()
    {
        var result = ChildProcess.RunDll(App, ["--bogus"]);

        Assert.Equal(ExitCode.Usage, result.ExitCode);
        Assert.Equal(["Lounge.App: unknown option '--bogus' (see --help)"], result.ErrorLines);
    }
}
