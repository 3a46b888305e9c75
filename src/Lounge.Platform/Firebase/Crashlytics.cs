namespace Lounge.Platform.Firebase;

/// <summary>
/// Crash-report context of the current device, recorded as it arrives in the installation's "crashlytics.jsonl"
/// ("dropped" says why when Firebase is unavailable). While crash collection is switched off a call is recorded as
/// dropped with its name only: nothing it carried is kept. Nothing answers.
/// </summary>
public static class Crashlytics
{
    public const string CollectionDisabled = "crash collection disabled";

    /// <summary>The vendor's collection switch; on until switched off (the switch itself is recorded).</summary>
    public static bool IsCrashlyticsCollectionEnabled
    {
        get => FirebaseDevice.Current.CrashlyticsCollectionEnabled;
        set
        {
            var device = FirebaseDevice.Current;
            var dropped = device.UnavailableReason;
            if (dropped is null) device.CrashlyticsCollectionEnabled = value;
            device.Crashlytics.Write("SetCrashlyticsCollectionEnabled", dropped, ("enabled", value));
        }
    }

    public static void SetCustomKey(string key, string value)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "SetCustomKey")) return;
        device.Crashlytics.Write("SetCustomKey", device.UnavailableReason ?? (string.IsNullOrEmpty(key) ? "empty key" : null), ("key", key), ("value", value));
    }

    /// <summary>Sets the crash reports' user id; null clears it.</summary>
    public static void SetUserId(string? identifier)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "SetUserId")) return;
        device.Crashlytics.Write("SetUserId", device.UnavailableReason, ("userId", identifier));
    }

    public static void Log(string message)
    {
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "Log")) return;
        device.Crashlytics.Write("Log", device.UnavailableReason, ("message", message));
    }

    /// <summary>Records a caught exception as a non-fatal report.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var device = FirebaseDevice.Current;
        if (RefusedForConsent(device, "LogException")) return;
        device.Crashlytics.Write("LogException", device.UnavailableReason,
            ("type", exception.GetType().FullName), ("message", exception.Message), ("stackTrace", exception.StackTrace ?? exception.ToString()));
    }

    private static bool RefusedForConsent(FirebaseDevice device, string call)
    {
        if (device.UnavailableReason is not null || device.CrashlyticsCollectionEnabled) return false;
        device.Crashlytics.Write(call, CollectionDisabled);
        return true;
    }
}
