using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Lounge.App.Tests.Support;

/// <summary>
/// The X display window tests draw on: the session's own DISPLAY when there is one, otherwise an Xvfb server that
/// this fixture starts on a free display number at first use and stops when the tests are done.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int SigTerm = 15;
    /// <summary>The screen of the Xvfb server the tests start: wide enough for a host and two phones side by side, and for a 1440 p host window with the screen's bottom-right corner (where tests park the pointer) outside it.</summary>
    public const int ScreenWidth = 2624, ScreenHeight = 1480;

    private const string XvfbProgram = "Xvfb";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Lock _lock = new();
    private Process? _xvfb;
    private string? _name;

    /// <summary>CI must run the window tests: there a missing display or tool is a failure, never a skip.</summary>
    public static bool IsCi => Environment.GetEnvironmentVariable("CI") is { } ci && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    public static string? SessionDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>Why window tests are skipped here, or null when they run (always under CI).</summary>
    public static string? SkipReason => IsCi ? null : Unavailable();

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under X on Linux";
        if (SessionDisplay is not null || FindOnPath(XvfbProgram) is not null) return null;
        return "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    /// <summary>The display name (":N"), starting Xvfb on first use when the session has none.</summary>
    public string Name
    {
        get
        {
            lock (_lock) return _name ??= SessionDisplay ?? StartXvfb();
        }
    }

    /// <summary>Environment for a child process that should draw on this display, at a fixed noon: at night the blue-light tint would warm every screenshot.</summary>
    public Dictionary<string, string?> ChildEnvironment() => new()
    {
        ["DISPLAY"] = Name,
        ["WAYLAND_DISPLAY"] = null,
        [Lounge.Engine.DeviceClock.TimeOfDayVariable] = "12:00",
    };

    public void Dispose()
    {
        lock (_lock)
        {
            if (_xvfb is null) return;
            Stop(_xvfb);
            _xvfb = null;
        }
    }

    private string StartXvfb()
    {
        var xvfb = FindOnPath(XvfbProgram)
            ?? throw new InvalidOperationException("Window tests need a display: DISPLAY is not set and Xvfb is not on PATH (apt-get install xvfb).");
        var failures = new StringBuilder();
        for (var number = 90; number < 190; number++)
        {
            if (InUse(number)) continue;
            var process = Start(xvfb, number, out var log);
            if (WaitForSocket(process, number))
            {
                _xvfb = process;
                BindAccentedLetters($":{number}");
                return $":{number}";
            }
            // Another server may have taken the number between the look and the start: try the next.
            Stop(process);
            failures.AppendLine($":{number}: {log}");
            if (failures.Length > 4000) break;
        }
        throw new InvalidOperationException($"Xvfb did not start on any free display.\n{failures}");
    }

    /// <summary>Letters the tests type that the server's default keymap lacks, bound to spare keycodes.</summary>
    private static readonly (string Key, string Lower, string Upper)[] AccentedLetters =
    [
        ("I240", "eacute", "Eacute"), ("I241", "aacute", "Aacute"), ("I242", "atilde", "Atilde"),
        ("I243", "ccedilla", "Ccedilla"), ("I244", "otilde", "Otilde"), ("I245", "ecircumflex", "Ecircumflex"),
        ("I246", "oacute", "Oacute"), ("I247", "iacute", "Iacute"),
    ];

    /// <summary>
    /// Puts <see cref="AccentedLetters"/> in the keymap for good. Left to itself, xdotool binds a scratch keycode for
    /// each such letter just before pressing it, and a window that reads the press before it has seen the new binding
    /// loses the letter.
    /// </summary>
    private static void BindAccentedLetters(string display)
    {
        var keymap = Path.Combine(Path.GetTempPath(), $"lounge-keymap-{Environment.ProcessId}.xkb");
        try
        {
            if (!RunXkbcomp(display, keymap)) return;
            var text = File.ReadAllText(keymap);
            foreach (var (key, lower, upper) in AccentedLetters)
                text = Regex.Replace(text, $@"key <{key}> \{{[^}}]*\}};", $"key <{key}> {{ [ {lower}, {upper} ] }};");
            File.WriteAllText(keymap, text);
            RunXkbcomp(keymap, display);
        }
        finally
        {
            File.Delete(keymap);
        }
    }

    private static bool RunXkbcomp(string from, string to)
    {
        if (FindOnPath("xkbcomp") is not { } xkbcomp) return false;
        var start = new ProcessStartInfo(xkbcomp) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-w0", from, to }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start);
        if (process is null) return false;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        return process.WaitForExit(10_000) && process.ExitCode == 0;
    }

    private static Process Start(string xvfb, int number, out StringBuilder log)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Without -noreset the server resets whenever its last client leaves, and refuses the next one meanwhile.
        foreach (var arg in new[] { $":{number}", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var lines = new StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        process.OutputDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        log = lines;
        return process;
    }

    /// <summary>A display whose lock names a live process; a killed server's stale lock Xvfb replaces itself.</summary>
    private static bool InUse(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{number}");
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid)) return true;
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>SIGTERM first, so that Xvfb removes its lock and socket; a kill only if it will not go.</summary>
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            kill(process.Id, SigTerm);
            if (!process.WaitForExit(5000)) process.Kill();
        }
        process.WaitForExit(5000);
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static bool WaitForSocket(Process process, int number)
    {
        var socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (process.HasExited) return false;
            if (File.Exists(socket)) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
