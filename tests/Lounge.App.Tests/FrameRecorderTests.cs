/*
 * Runs the app headless in a child process to check the frame step file it writes when a variable
 * names one, and that no such file appears otherwise. The bench scripts are only checked for their
 * execute permission and syntax, not run. Each test has its own temporary data folder, so files of
 * another run cannot affect the result.
 */
using System.Diagnostics;
using Lounge.App.Tests.Support;
using Lounge.Engine;

namespace Lounge.App.Tests;

/// <summary>The measuring tools under bench/: their structure, never their timings (CI machines are noisy).</summary>
public sealed class FrameRecorderTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_step_variable_makes_a_run_write_its_start_up_then_one_line_per_frame_with_every_step()
    {
        var steps = _data["steps.tsv"];
        var result = ChildProcess.RunDll("Lounge.App.dll", ["--headless", "--unpaced", "--frames", "40", "--eos-port", "0", "--data-dir", _data.Path],
            new Dictionary<string, string?> { [AppHost.FrameStepsVariable] = steps, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        var lines = File.ReadAllLines(steps);
        Assert.Matches(@"^# start-up before the first frame: \d+\.\d{3} ms$", lines[0]);
        Assert.Equal(FrameStepTimer.Header, lines[1]);
        // The first two lines are the start-up time and the header; the frames start at the third.
        var frames = lines[2..].Select(l => l.Split('\t')).ToArray();
        // The first column must read 0 to 39 in order, so a lost, repeated or extra frame fails.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), frames.Select(f => f[0]));
        var stepNames = Enum.GetNames<FrameStep>();
        Assert.All(frames, f =>
        {
            // Four leading columns are followed by one for each FrameStep, so a new enum member
            // must also widen every line.
            Assert.Equal(4 + stepNames.Length, f.Length);
            Assert.Contains(f[2], stepNames);
        });
    }

    [Fact]
    public void Without_the_variable_a_run_writes_no_step_file()
    {
        var result = ChildProcess.RunDll("Lounge.App.dll", ["--headless", "--unpaced", "--frames", "10", "--eos-port", "0", "--data-dir", _data.Path],
            new Dictionary<string, string?> { [AppHost.FrameStepsVariable] = null, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == ExitCode.Ok, result.ToString());
        // The search goes through subfolders too, so a step file anywhere in the data folder is
        // found.
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tsv", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("cold-start.sh")]
    [InlineData("frame-record.sh")]
    public void The_bench_scripts_are_executable_and_parse(string script)
    {
        var path = Path.Combine(RepositoryRoot(), "bench", script);
        Assert.True(File.Exists(path), path);
        // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows()) Assert.True((File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0, $"{script} is not executable");
        // With -n, bash reads the script and reports syntax errors without executing its commands.
        using var check = Process.Start(new ProcessStartInfo("bash", ["-n", path]) { RedirectStandardError = true, UseShellExecute = false })!;
        // Read to the end before waiting: if the pipe filled up, bash would block while the test
        // waited for its exit.
        var error = check.StandardError.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, error);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds Lounge.slnx. Above the root
        // Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lounge.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Lounge.slnx is not above the tests.");
    }
}
