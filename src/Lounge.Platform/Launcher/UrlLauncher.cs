using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Launcher;

/// <summary>
/// The current device's way to open a link with the system. Only an absolute link of the allowed schemes, without
/// spaces or control characters, reaches the launcher. A device without an installed launcher opens nothing and
/// says so; the app installs <see cref="SystemUrlLauncher"/>, tests a recording one.
/// </summary>
public static class UrlLauncher
{
    public const int MaxUrlLength = 2048;

    public const string RefusedWarning = "[UrlLauncher.Open] The link \"{0}\" is not opened: {1}";
    public const string NoLauncherWarning = "[UrlLauncher.Open] This device has no way to open links; \"{0}\" is not opened.";
    public const string FailedError = "[UrlLauncher.Open] The link \"{0}\" could not be opened: {1}";

    /// <summary>Web pages and the store apps' pages.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = ["https", "http", "market", "amzn", "samsungapps"];

    private static readonly DeviceLocal<IUrlLauncher?> s_launcher = new();

    public static IUrlLauncher? Current => s_launcher.Value;

    public static void Install(IUrlLauncher? launcher) => s_launcher.Value = launcher;

    /// <summary>Why the link may not be opened, or null when it may.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the link is empty";
        if (url.Length > MaxUrlLength) return $"the link is longer than {MaxUrlLength} characters";
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "the link holds spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not an absolute link";
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return $"the scheme \"{uri.Scheme}\" is not one of {string.Join(", ", AllowedSchemes)}";
        return null;
    }

    /// <summary>Opens the link when it may be opened; false (and a log line) otherwise or when the launcher fails.</summary>
    public static bool Open(string? url)
    {
        if (Refusal(url) is { } reason)
        {
            Log.Warning(RefusedWarning, url, reason);
            return false;
        }
        if (Current is not { } launcher)
        {
            Log.Warning(NoLauncherWarning, url);
            return false;
        }
        if (launcher.TryOpen(url!, out var error)) return true;
        Log.Error(FailedError, url, error);
        return false;
    }
}
