using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Lounge.StartupProbe;

/// <summary>
/// Cold start of the app against a trivial console app, both started the same way, in one run: the app headless and
/// unpaced (its start-up waits are game time, so only its work counts), with a new data folder each time, timed
/// from process start to the log line of its initial state, and the trivial app (this program with --hello) to its
/// exit. Prints medians of wall-clock and processor time.
/// </summary>
internal static class Program
{
    private const string InitialStateLine = "INFO State \"MainMenu_GS\" initialized!";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static int Main(string[] args)
    {
        if (args is ["--hello"])
        {
            Console.WriteLine("hello");
            return 0;
        }
        var runs = 7;
        var apps = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--app" && i + 1 < args.Length) apps.Add(args[++i]);
            else
            {
                Console.Error.WriteLine("usage: Lounge.StartupProbe [--runs N] [--app <path of the app's executable or dll>]...");
                return 2;
            }
        }
        if (apps.Count == 0)
        {
            if (PublishApp() is not { } published) return 1;
            apps.Add(published);
        }

        // The trivial app starts the way the (first) app does: its apphost, or `dotnet x.dll`.
        var self = Path.Combine(AppContext.BaseDirectory, "Lounge.StartupProbe");
        var trivial = apps[0].EndsWith(".dll", StringComparison.Ordinal) ? Command("dotnet", Path.ChangeExtension(self, ".dll"), "--hello") : Command(self, "--hello");
        var appCommands = apps.Select(app => app.EndsWith(".dll", StringComparison.Ordinal) ? Command("dotnet", app) : Command(app)).ToArray();
        for (var a = 0; a < apps.Count; a++) Console.WriteLine($"app {a + 1}: {apps[a]}");

        var trivialTimes = new List<(double Wall, double Cpu)>();
        var appTimes = apps.Select(_ => new List<(double Wall, double Cpu)>()).ToArray();
        // One of each first, not counted: the disk cache and the dotnet host warm up.
        Time(trivial, null, null);
        foreach (var command in appCommands) Time(command, InitialStateLine, NewDataDir());
        // Alternately, so that a machine busy for a while weighs on each the same.
        for (var i = 0; i < runs; i++)
        {
            trivialTimes.Add(Time(trivial, null, null));
            for (var a = 0; a < apps.Count; a++) appTimes[a].Add(Time(appCommands[a], InitialStateLine, NewDataDir()));
        }
        var (trivialWall, trivialCpu) = Median(trivialTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trivial console app, to exit:        {trivialWall,7:F3} s wall, {trivialCpu,7:F3} s cpu"));
        for (var a = 0; a < apps.Count; a++)
        {
            var (appWall, appCpu) = Median(appTimes[a]);
            var label = apps.Count == 1 ? "app" : $"app {a + 1}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label} headless, to its initial state: {appWall,7:F3} s wall, {appCpu,7:F3} s cpu, ratio {appWall / trivialWall:F1}x wall"));
        }
        Console.WriteLine($"(medians of {runs} runs each)");
        return 0;
    }

    private static (string Program, string[] Args) Command(string program, params string[] args) => (program, args);

    private static string NewDataDir() => Directory.CreateTempSubdirectory("lounge-startup-").FullName;

    /// <summary>Wall time to the marker line (or to the exit without one); processor time of the whole process.</summary>
    private static (double Wall, double Cpu) Time((string Program, string[] Args) command, string? marker, string? dataDir)
    {
        var start = new ProcessStartInfo(command.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Args) start.ArgumentList.Add(a);
        if (dataDir is not null)
            foreach (var a in new[] { "--headless", "--unpaced", "--frames", "120", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        var cpuBefore = ChildrenCpuSeconds();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command.Program} did not start.");
        double? seen = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (marker is not null && seen is null && e.Data?.Contains(marker, StringComparison.Ordinal) == true) seen = clock.Elapsed.TotalSeconds;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{command.Program} did not finish in {Patience.TotalSeconds} s.");
        }
        process.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        var cpu = ChildrenCpuSeconds() - cpuBefore;
        if (dataDir is not null) Directory.Delete(dataDir, recursive: true);
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command.Program} exited with {process.ExitCode}.");
        if (marker is not null && seen is null) throw new InvalidOperationException($"The app never logged \"{marker}\".");
        return (seen ?? wall, cpu);
    }

    /// <summary>User and system time of the waited-for child processes so far (a finished one's own time is gone).</summary>
    private static double ChildrenCpuSeconds()
    {
        if (OperatingSystem.IsWindows()) return 0;
        var usage = new long[18];
        if (getrusage(-1, usage) != 0) return 0;
        return usage[0] + usage[1] / 1e6 + usage[2] + usage[3] / 1e6;
    }

    // struct rusage: two timevals (seconds, microseconds), then fourteen longs.
    [DllImport("libc")]
    private static extern int getrusage(int who, [Out] long[] usage);

    private static (double, double) Median(List<(double Wall, double Cpu)> times)
    {
        var walls = times.Select(t => t.Wall).Order().ToArray();
        var cpus = times.Select(t => t.Cpu).Order().ToArray();
        return (walls[walls.Length / 2], cpus[cpus.Length / 2]);
    }

    /// <summary>Publishes the app as `dotnet run` starts it (ReadyToRun, Release) and gives its executable.</summary>
    private static string? PublishApp()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Lounge.slnx"))) root = root.Parent;
        if (root is null)
        {
            Console.Error.WriteLine("The repository (Lounge.slnx) is not above this program: pass --app.");
            return null;
        }
        var project = Path.Combine(root.FullName, "src", "Lounge.App", "Lounge.App.csproj");
        Console.WriteLine("Publishing the app's ReadyToRun build...");
        var publish = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-t:Build;LoungePublishReadyToRun", "-v:q", "-nologo"]) { UseShellExecute = false });
        publish!.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine("Publishing the app failed.");
            return null;
        }
        return Path.Combine(root.FullName, "src", "Lounge.App", "bin", "Release", "ready-to-run", OperatingSystem.IsWindows() ? "Lounge.App.exe" : "Lounge.App");
    }
}
