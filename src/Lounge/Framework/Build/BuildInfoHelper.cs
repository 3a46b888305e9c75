using System.Diagnostics;
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Build;

/// <summary>Turns the build's facts into version texts.</summary>
public static class BuildInfoHelper
{
    public const string RunCommandError = "[RunBatchCommand] Unable to run command: \"{0}\". Exception: {1}";

    public enum BuildKind
    {
        Editor = 0,
        EditorClosedTest = 1,
        Dev = 2,
        DevClosedTest = 3,
        ClosedTest = 4,
        Release = 5,
    }

    public static BuildKind GetBuildKind()
    {
        if (Application.IsEditor) return BuildKind.Editor;
#if DEBUG
        return BuildKind.Dev;
#else
        return BuildKind.Release;
#endif
    }

    public static string GetBuildCodeKind() => GetBuildKind() switch
    {
        BuildKind.Editor => ".e",
        BuildKind.EditorClosedTest => ".ect",
        BuildKind.Dev => ".dev",
        BuildKind.DevClosedTest => ".dct",
        BuildKind.ClosedTest => ".ct",
        _ => ".r",
    };

    public static string GetVersionNumber(string buildDate, string branch, string changeset, string bundlesVersion, string onlineVersion)
    {
        var shortChangeset = changeset.Length > 8 ? changeset[..8] : changeset;
        return Application.Version + ".bundles-" + bundlesVersion + ".online-" + onlineVersion + "." + branch + "." + shortChangeset
            + GetBuildCodeKind() + " (" + buildDate + ")";
    }

    public static string GetVersionFullText(string buildDate, string branch, string changeset, string scriptingBackend, string bundlesVersion, string onlineVersion, string store)
    {
        var runtime = DeviceRuntime.CurrentOrThrow;
        var graphics = GraphicsDeviceInfo.Of(runtime.Renderer);
        return string.Format(CultureInfo.InvariantCulture, "v{0}\n{1} | u{2} | {3}-{4} | ", GetVersionNumber(buildDate, branch, changeset, bundlesVersion, onlineVersion), store,
                   typeof(DeviceRuntime).Assembly.GetName().Version, Application.Platform, scriptingBackend)
               + string.Format(CultureInfo.InvariantCulture, "{0} | {1} | {2} ", runtime.Facts.Model, graphics.Api, graphics.DeviceName)
               + "(" + graphics.Vendor + ")";
    }

    public static string GetRepositoryBranch()
    {
        var branch = RunBatchCommand("git rev-parse --abbrev-ref HEAD", removeLineBreaks: true);
        Log.Info("[GetRepositoryBranch] Branch: {0}", branch);
        return branch;
    }

    public static string GetRepositoryVersion()
    {
        var version = RunBatchCommand("git rev-parse HEAD", removeLineBreaks: true);
        Log.Info("[GetRepositoryVersion] Version: {0}", version);
        return version;
    }

    /// <summary>Build tooling: runs a command of the tools (never outside input) and returns its output.</summary>
    public static string RunBatchCommand(string command, bool removeLineBreaks)
    {
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "cmd" : "/bin/bash")
            {
                WorkingDirectory = AppContext.BaseDirectory,
                UseShellExecute = false,
                CreateNoWindow = true,
                RedirectStandardOutput = true,
            };
            // Passed as one argument, so the command needs no quoting of its own.
            start.ArgumentList.Add(OperatingSystem.IsWindows() ? "/c" : "-c");
            start.ArgumentList.Add(command);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return removeLineBreaks ? output.ReplaceLineEndings("") : output;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            var message = string.Format(RunCommandError, command, e);
            Log.Error(message);
            return message;
        }
    }
}
