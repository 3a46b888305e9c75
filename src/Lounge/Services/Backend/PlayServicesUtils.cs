using System.Globalization;
using System.Text.RegularExpressions;
using Lounge.Engine;

namespace Lounge.Services.Backend;

/// <summary>Google Play services facts of the device.</summary>
public static partial class PlayServicesUtils
{
    public const int Success = 0;

    /// <summary>Google's code for "the services are not installed on this device".</summary>
    public const int ServiceMissing = 1;

    /// <summary>
    /// The Google Play services availability code, 0 meaning available. Builds for Google Play (and the fake store)
    /// answer 0 without asking; a device that is not Android has no Google Play services. There is no Android
    /// bridge here, so an Android device answers 0, the answer the vendor's bridge falls back to.
    /// </summary>
    public static int GetGooglePlayAvailability()
    {
        if (GameConfigController.CurrentStore is Store.GooglePlay or Store.fake) return Success;
        return Application.Platform == RuntimePlatform.Android ? Success : ServiceMissing;
    }

    /// <summary>
    /// The Android SDK level: on an Android device the "API-n" of its operating-system text (the form Android
    /// reports, e.g. "Android OS 13 / API-33"); a desktop, or a text without a level, has none and answers 0.
    /// </summary>
    public static int GetAndroidSDKInt()
    {
        if (Application.Platform != RuntimePlatform.Android) return 0;
        var match = ApiLevel().Match(DeviceRuntime.CurrentOrThrow.Facts.OperatingSystem ?? "");
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    [GeneratedRegex(@"API-(\d{1,4})\b", RegexOptions.CultureInvariant)]
    private static partial Regex ApiLevel();
}
