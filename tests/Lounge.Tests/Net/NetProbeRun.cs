/*
 * Starts the probe under dotnet, then loops until it exits, moving the caller's manual clock on by
 * the real time passed and calling the caller's step. Exit code and both output streams come back
 * as a Result for the test to query.
 */
using System.Diagnostics;
using Lounge.Engine;

namespace Lounge.Tests.Net;

/// <summary>
/// Runs the network probe as a separate process while a host device of this process steps on the real clock, so
/// that the time-outs of both sides agree.
/// </summary>
internal static class NetProbeRun
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        /// <summary>
        /// Compares whole trimmed lines, so part of a line does not count and a carriage return
        /// does no harm.
        /// </summary>
        public bool Said(string line) => Output.Split('\n', StringSplitOptions.TrimEntries).Contains(line);

        public override string ToString() => $"Probe said:\n{Output}\n{Error}";
    }

    public static async Task<Result> RunAsync(IEnumerable<string> args, ManualClock clock, Action step)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lounge.NetProbe.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var probe = Process.Start(start)!;
        // Both reads start before the loop: a probe writing into a full, unread pipe would block
        // and never exit.
        var output = probe.StandardOutput.ReadToEndAsync();
        var error = probe.StandardError.ReadToEndAsync();

        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (!probe.HasExited)
        {
            if (watch.Elapsed.TotalSeconds > 60)
            {
                probe.Kill(entireProcessTree: true);
                throw new TimeoutException("The probe did not finish in 60 s.\n" + await output + await error);
            }
            var now = watch.Elapsed.TotalSeconds;
            // Advance takes a difference: passes at 0.010 s and 0.026 s move the clock by 0.010,
            // then 0.016.
            clock.Advance(now - last);
            last = now;
            step();
            Thread.Sleep(1);
        }
        await probe.WaitForExitAsync();
        return new Result(probe.ExitCode, await output, await error);
    }
}
