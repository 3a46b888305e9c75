using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lounge.App.Tests.Support;

namespace Lounge.App.Tests;

/// <summary>
/// A host and a phone, as processes, are killed with SIGKILL at random moments of their start-up and sign-in; every
/// file they keep must still read afterwards, and each device must start again from what is left.
/// </summary>
public sealed partial class KillFaultTests : IDisposable
{
    private const string App = "Lounge.App.dll";

    /// <summary>Runs of the fault test; tools/kill9-faults.sh sets it for a longer run.</summary>
    public const string RunsVariable = "LOUNGE_KILL_RUNS";

    /// <summary>Seed of the kill moments, so that a failing run can be repeated.</summary>
    public const string SeedVariable = "LOUNGE_KILL_SEED";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Stored_files_survive_kill_9_of_a_host_and_a_phone_at_random_moments()
    {
        var runs = int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : Environment.TickCount & 0xFFFF;
        var random = new Random(seed);
        // One cloud folder for the whole series, as one machine keeps: its account files live through every kill.
        var environment = new Dictionary<string, string?> { [Lounge.Services.ServicePlatform.CloudDirVariable] = _data["cloud"] };
        var hostDir = _data["host"];
        var phoneDir = _data["phone"];

        for (var run = 1; run <= runs; run++)
        {
            var what = $"run {run} of {runs} (seed {seed})";
            var (hostLife, phoneLife, phoneFirst) = (random.Next(150, 3000), random.Next(50, 2500), random.Next(2) == 0);
            using (var host = ChildProcess.StartDll(App, ["--headless", "--frames", "1000000", "--eos-port", "0", "--data-dir", hostDir], environment))
            {
                var port = WaitForPort(host, Path.Combine(hostDir, "logs", "lounge.log"), what);
                using var phone = ChildProcess.StartDll(App, ["--phone", "--headless", "--frames", "1000000", "--eos-port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", phoneDir], environment);
                Thread.Sleep(Math.Min(hostLife, phoneLife));
                if (phoneFirst) phone.Signal(9);
                else host.Signal(9);
                Thread.Sleep(Math.Abs(hostLife - phoneLife) % 700);
                if (phoneFirst) host.Signal(9);
                else phone.Signal(9);
                host.WaitForExit(TimeSpan.FromSeconds(10));
                phone.WaitForExit(TimeSpan.FromSeconds(10));
            }
            AssertStoredFilesRead(_data.Path, what + $", killed after {hostLife}/{phoneLife} ms");

            // Each device starts again from what the kill left (the phone reaches no host: it still signs in and saves).
            foreach (var (dir, args) in new[] { (hostDir, new[] { "--eos-port", "0" }), (phoneDir, ["--phone", "--eos-port", "9"]) })
            {
                var result = ChildProcess.RunDll(App, ["--headless", "--unpaced", "--frames", "90", .. args, "--data-dir", dir], environment);
                Assert.True(result.ExitCode == ExitCode.Ok, $"{what}: the restart in {Path.GetFileName(dir)} failed: {result}");
            }
            AssertMovedAsideFilesWereReported(_data.Path, what);
            AssertStoredFilesRead(_data.Path, what + ", after the restarts");
        }
    }

    /// <summary>Every JSON document parses, every line of a JSON-lines log parses (a cut last line of an append
    /// excepted), the device id is a GUID.</summary>
    private static void AssertStoredFilesRead(string root, string what)
    {
        foreach (var file in StoredFiles(root))
        {
            var name = Path.GetFileName(file);
            var text = File.ReadAllText(file);
            try
            {
                if (name == "device-id") Assert.True(Guid.TryParseExact(text.Trim(), "D", out _), "not a GUID");
                else if (name.EndsWith(".jsonl", StringComparison.Ordinal))
                {
                    var lines = text.Split('\n');
                    // The text after the last newline is an append the kill cut short (or nothing): it is never read back
                    // as a whole record by itself, so only the complete lines must parse.
                    foreach (var line in lines[..^1].Where(l => l.Length > 0)) JsonDocument.Parse(line).Dispose();
                }
                else if (name.EndsWith(".json", StringComparison.Ordinal)) JsonDocument.Parse(text).Dispose();
            }
            catch (Exception e) when (e is JsonException or Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"{what}: {Path.GetRelativePath(root, file)} does not read ({e.Message}): {Excerpt(text)}");
            }
        }
    }

    /// <summary>A damaged file moved aside counts as handled only when the device's log says so.</summary>
    private static void AssertMovedAsideFilesWereReported(string root, string what)
    {
        var moved = Directory.EnumerateFiles(root, "*.corrupt-*", SearchOption.AllDirectories).ToArray();
        if (moved.Length == 0) return;
        var logs = string.Join("\n", Directory.EnumerateFiles(root, "lounge.log", SearchOption.AllDirectories).Select(ReadShared));
        foreach (var file in moved)
            Assert.True(logs.Contains(Path.GetFileName(file), StringComparison.Ordinal), $"{what}: {Path.GetRelativePath(root, file)} was moved aside without a word in the log");
    }

    /// <summary>The files the devices and their stand-ins keep; logs, locks and half-written temporary files are not state.</summary>
    private static IEnumerable<string> StoredFiles(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f =>
        {
            var name = Path.GetFileName(f);
            return !name.EndsWith(".log", StringComparison.Ordinal) && !name.EndsWith(".tmp", StringComparison.Ordinal)
                && !name.EndsWith(".lock", StringComparison.Ordinal) && !name.Contains(".corrupt-", StringComparison.Ordinal);
        });

    private static int WaitForPort(ChildProcess host, string log, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !host.HasExited)
        {
            if (File.Exists(log) && ServedOn().Match(ReadShared(log)) is { Success: true } m) return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Thread.Sleep(20);
        }
        throw new TimeoutException($"{what}: the host never served its online services: {host.WaitForExit(TimeSpan.FromSeconds(5))}");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static string Excerpt(string text) => text.Length <= 200 ? text : text[..200] + "…";

    [GeneratedRegex(@"Online services served on [0-9.]+:(\d+) for the phones")]
    private static partial Regex ServedOn();
}
