using System.Diagnostics;

namespace Lounge.App.Tests.Support;

/// <summary>Runs an assembly built next to the tests with `dotnet`, in its own process, with a chosen environment.</summary>
public sealed class ChildProcess : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;
    private readonly string _what;

    private ChildProcess(Process process, string what)
    {
        _process = process;
        _what = what;
        process.StandardInput.Close();
        _output = process.StandardOutput.ReadToEndAsync();
        _error = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The dotnet host that runs the tests (the CLI says which), else the one on PATH.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";

    public bool HasExited => _process.HasExited;

    /// <summary>The process id (the dotnet host runs the app in its own process).</summary>
    public int Id => _process.Id;

    /// <summary>Sends a POSIX signal (SIGTERM 15, SIGINT 2, SIGKILL 9) to the process.</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static ChildResult RunDll(string assemblyFile, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        using var child = StartDll(assemblyFile, args, environment);
        return child.WaitForExit(timeout ?? DefaultTimeout);
    }

    public static ChildProcess StartDll(string assemblyFile, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, assemblyFile);
        if (!File.Exists(dll)) throw new FileNotFoundException("The assembly was not built next to the tests.", dll);
        return Start(DotnetHost, [dll, .. args], environment);
    }

    public static ChildProcess Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        return new ChildProcess(process, $"{Path.GetFileName(program)} {string.Join(' ', start.ArgumentList.Select(Path.GetFileName))}");
    }

    /// <summary>Waits until the process has written a file; fails when it stops first or the time runs out.</summary>
    public void WaitForFile(string path, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"{_what} stopped before it wrote {Path.GetFileName(path)}: {WaitForExit(timeout)}");
            if (clock.Elapsed > timeout) throw new TimeoutException($"{_what} did not write {Path.GetFileName(path)} in {timeout.TotalSeconds} s.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the process; one still running at the timeout is killed and the test fails.</summary>
    public ChildResult WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"{_what} did not finish in {timeout.TotalSeconds} s.\n--- stdout\n{_output.Result}\n--- stderr\n{_error.Result}");
        }
        return new ChildResult(_process.ExitCode, _output.Result, _error.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
