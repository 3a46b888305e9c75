using System.Diagnostics;

namespace Lounge.App.Tests.Support;

/// <summary>
/// A folder in which no file can be made: its mode takes writing away, and for root, whom modes do not stop, it is
/// also marked immutable. Made writable again on dispose so that its parent can be deleted.
/// </summary>
public sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode ReadAndList = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;

    public ReadOnlyFolder(string path)
    {
        Path = path;
        Directory.CreateDirectory(path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, ReadAndList);
        if (Environment.IsPrivilegedProcess) Chattr("+i");
    }

    public string Path { get; }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess) Chattr("-i");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, ReadAndList | UnixFileMode.UserWrite);
    }

    private void Chattr(string flag)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, Path]) { UseShellExecute = false, RedirectStandardError = true })!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        if (chattr.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {Path} failed: {error}");
    }
}
