/*
 * Serialises the cached preference records for crash reports. SavePrefsToCrashReportingMetadata
 * takes the JSON text from PrefsSnapshotJson, compresses it and attaches it under
 * CrashMetadataKey. The snapshot walks prefsByKey, which the rest of this partial class fills on
 * demand, so a stored key not touched in this run is absent. Records are only read, and nothing is
 * written to the device store.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Lounge.Platform.CrashReports;
using Lounge.Services.Analytics;

using Lounge.Framework.Ciphers;
namespace Lounge.Framework.Preferences;

public abstract partial class ZelkPrefsController
{
    private const string TypeMember = "$type";

    /// <summary>
    /// Puts every cached record, as type-tagged JSON without null or default members and packed with the string
    /// compression, into the crash-report metadata "Prefs". Values of sensitive keys are redacted.
    /// </summary>
    public void SavePrefsToCrashReportingMetadata()
    {
        BugReportUtils.SetUserBugReportMetadata(CrashMetadataKey, StringHelper.CompressString(PrefsSnapshotJson()),
            BugReportUtils.BugReportMetadataPriority.Medium);
    }

    internal string PrefsSnapshotJson()
    {
        using var buffer = new MemoryStream();
        // The inner block must close before the buffer is read: disposing the writer flushes its
        // pending bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString(TypeMember, "Dictionary<string, ZelkPref>");
            foreach (var (key, pref) in prefsByKey)
            {
                writer.WriteStartObject(key);
                writer.WriteString(TypeMember, nameof(ZelkPref));
                writer.WriteString(nameof(ZelkPref.Key), pref.Key);
                if (pref.OwnerId is { } owner) writer.WriteString(nameof(ZelkPref.OwnerId), owner);
                // A null value is left out, so a redacted entry still shows that the sensitive key
                // held something, if only an empty string.
                if (pref.StringValue is { } value) writer.WriteString(nameof(ZelkPref.StringValue), IsSensitiveKey(key) ? CrashReporter.Redacted : value);
                if (pref.LastUpdated is { } date) writer.WriteString(nameof(ZelkPref.LastUpdated), ZelkPref.FormatDate(date));
                if (pref.Options != PrefsOptions.None) writer.WriteString(nameof(ZelkPref.Options), pref.Options.ToString());
                if (pref.IsPendingBackendSave) writer.WriteBoolean(nameof(ZelkPref.IsPendingBackendSave), true);
                if (pref.KeepValueAcrossAccounts) writer.WriteBoolean(nameof(ZelkPref.KeepValueAcrossAccounts), true);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        // GetBuffer returns the whole backing array without a copy; the length cuts off its unused
        // tail.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
