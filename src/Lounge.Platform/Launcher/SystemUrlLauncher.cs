using System.ComponentModel;
using System.Diagnostics;

namespace Lounge.Platform.Launcher;

/// <summary>
/// Opens links with the desktop's handler: xdg-open on Linux, open on macOS, the URL protocol handler on Windows.
/// The link travels as one argument of that program; no shell reads it.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    private readonly string _program;
    private readonly string[] _leadingArguments;

    /// <summary>The platform's opener, or <paramref name="program"/> (with its leading arguments) when given.</summary>
    public SystemUrlLauncher(string? program = null, params string[] leadingArguments)
    {
        if (program is not null)
        {
            (_program, _leadingArguments) = (program, leadingArguments);
            return;
        }
        if (OperatingSystem.IsWindows()) (_program, _leadingArguments) = ("rundll32.exe", ["url.dll,FileProtocolHandler"]);
        else if (OperatingSystem.IsMacOS()) (_program, _leadingArguments) = ("open", []);
        else (_program, _leadingArguments) = ("xdg-open", []);
    }

    public string Program => _program;

    public bool TryOpen(string url, out string? error)
    {
        ArgumentNullException.ThrowIfNull(url);
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        foreach (var argument in _leadingArguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            error = process is null ? $"{_program} did not start." : null;
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            error = $"{_program} could not be started: {e.Message}";
            return false;
        }
    }
}
