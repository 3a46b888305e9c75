using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Launcher;

namespace Lounge.Services.Backend;

/// <summary>Small native operations of the device, as a desktop has them.</summary>
public static class MiscNativeUtils
{
    public const string RefusedUrlWarning = "[MiscNativeUtils.OpenUrlNative] Only absolute http and https links are opened; refused: {0}";

    private static readonly DeviceLocal<Func<Uri, bool>> s_urlOpener = new(static () => static uri => UrlLauncher.Open(uri.AbsoluteUri));

    /// <summary>Hands a checked link to the device's link launcher and answers whether it went; tests replace it per device.</summary>
    public static Func<Uri, bool> UrlOpener
    {
        get => s_urlOpener.Value;
        set => s_urlOpener.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Opens the link in the system's browser. Only absolute http and https links go out (anything else, a file
    /// path or a command included, is refused with a warning); the link is passed as one argument, never through
    /// a shell. Answers whether it was handed over.
    /// </summary>
    public static bool OpenUrlNative(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning(RefusedUrlWarning, LogText.Quote(url));
            return false;
        }
        return UrlOpener(uri);
    }

    /// <summary>A desktop has no app settings page for the app: nothing happens.</summary>
    public static void OpenNativeAppSettings()
    {
    }
}
