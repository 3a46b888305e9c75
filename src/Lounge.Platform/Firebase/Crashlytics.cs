namespace Lounge.Platform.Firebase;

/// <summary>
/// Crash-report context of the current device, recorded as it arrives in the installation's "crashlytics.jsonl"
/// ("dropped" says why when Firebase is unavailable). Nothing answers.
/// </summary>
public static class Crashlytics
{
    public static void SetCustomKey(string key, string value)
    {
        var device = FirebaseDevice.Current;
        device.Crashlytics.Write("SetCustomKey", device.UnavailableReason ?? (string.IsNullOrEmpty(key) ? "empty key" : null), ("key", key), ("value", value));
    }

    /// <summary>Sets the crash reports' user id; null clears it.</summary>
    public static void SetUserId(string? identifier)
    {
        var device = FirebaseDevice.Current;
        device.Crashlytics.Write("SetUserId", device.UnavailableReason, ("userId", identifier));
    }

    public static void Log(string message)
    {
        var device = FirebaseDevice.Current;
        device.Crashlytics.Write("Log", device.UnavailableReason, ("message", message));
    }

    /// <summary>Records a caught exception as a non-fatal report.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var device = FirebaseDevice.Current;
        device.Crashlytics.Write("LogException", device.UnavailableReason,
            ("type", exception.GetType().FullName), ("message", exception.Message), ("stackTrace", exception.StackTrace ?? exception.ToString()));
    }
}
