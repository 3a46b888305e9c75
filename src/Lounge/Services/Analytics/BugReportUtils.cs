using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.CrashReports;

namespace Lounge.Services.Analytics;

/// <summary>
/// Records crash-report context as named text values: each accepted key goes into the device's crash-report
/// metadata at once and is announced to the crash services through <see cref="EvtSetUserCrashMetadata"/>.
/// </summary>
public static class BugReportUtils
{
    public const int MaxValueLength = 1024;
    public const string ValueTooLongWarning = "[BugReportUtils.SetUserBugReportMetadata] Value is too long! Key: {0}; Value Length: {1}";
    public const string SubmitExceptionWarning = "[BugReportUtils.SetUserBugReportMetadata] Exception submitting Key \"{0}\": Exception: {1}";

    public enum BugReportMetadataPriority
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    public delegate void SetUserCrashMetadataDelegate(string key, string value, BugReportMetadataPriority priority);

    private static readonly DeviceLocal<Dictionary<string, string>> s_metaData = new(static () => new Dictionary<string, string>(StringComparer.Ordinal));
    private static readonly DeviceEvent<SetUserCrashMetadataDelegate> s_evtSetUserCrashMetadata = new();

    /// <summary>Every accepted key of the device with its last value.</summary>
    public static IReadOnlyDictionary<string, string> MetaDataDictionary => s_metaData.Value;

    public static event SetUserCrashMetadataDelegate EvtSetUserCrashMetadata
    {
        add => s_evtSetUserCrashMetadata.Add(value);
        remove => s_evtSetUserCrashMetadata.Remove(value);
    }

    public static void SetUserBugReportMetadata(string key, string value, BugReportMetadataPriority priority)
    {
        value ??= "";
        if (value.Length > MaxValueLength)
        {
            Log.Warning(ValueTooLongWarning, key, value.Length);
            return;
        }
        try
        {
            CrashReporter.Current.SetUserMetadata(key, value);
            s_metaData.Value[key] = value;
            s_evtSetUserCrashMetadata.Handler?.Invoke(key, value, priority);
        }
        catch (Exception e)
        {
            Log.Warning(SubmitExceptionWarning, key, e);
        }
    }

    /// <summary>The value the device's crash-report metadata holds for the key, or null.</summary>
    public static string? GetUserBugReportMetadata(string key) => CrashReporter.Current.GetUserMetadata(key);
}
