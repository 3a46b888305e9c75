using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Lounge.Platform.CrashReports;

namespace Lounge.Framework.Preferences;

public sealed partial class ZelkPref
{
    public const string UnreadableStoredWarning = "[ZelkPref.TryGetZelkPrefFromLocalPrefs] The stored text of pref \"{0}\" ({1} characters) is not a preference record and is ignored: {2}";

    public const string OwnerIdMember = "OwnerId";
    public const string StringValueMember = "StringValue";
    public const string LastUpdatedMember = "LastUpdated";

    // Up to seven fractional digits, trailing zeros (and a bare point) dropped.
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'";

    // Non-ASCII text stays readable; quotes, backslashes and control characters are still escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The record's stored form: a compact JSON object of exactly its three members, nulls written.</summary>
    public string ToJson() => FormatRecord(_ownerId, StringValue, LastUpdated);

    /// <summary>The stored form of a record with these members.</summary>
    public static string FormatRecord(string? ownerId, string? stringValue, DateTime? lastUpdated)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString(OwnerIdMember, ownerId);
            writer.WriteString(StringValueMember, stringValue);
            if (lastUpdated is { } date) writer.WriteString(LastUpdatedMember, FormatDate(date));
            else writer.WriteNull(LastUpdatedMember);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A UTC time as ISO 8601 text with the "Z" suffix; a time of unspecified kind counts as UTC.</summary>
    public static string FormatDate(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return utc.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a record's JSON: unknown members are ignored, missing ones keep their defaults, the key is the one the
    /// text was found under. False with the reason for text that is not such a record.
    /// </summary>
    public static bool TryParse(string key, string? text, out ZelkPref? pref, out string? error)
    {
        pref = null;
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the text is not a JSON object";
                return false;
            }
            var record = new ZelkPref(key);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Name)
                {
                    case OwnerIdMember:
                        record._ownerId = ReadText(member);
                        break;
                    case StringValueMember:
                        record.StringValue = ReadText(member);
                        break;
                    case LastUpdatedMember:
                        record.LastUpdated = ReadDate(member);
                        break;
                }
            }
            pref = record;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The record's JSON with its value hidden, for crash-report metadata of a preference that holds a secret.</summary>
    internal string RedactedJson() => FormatRecord(_ownerId, StringValue is null ? null : CrashReporter.Redacted, LastUpdated);

    private static string? ReadText(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => member.Value.GetString(),
        _ => throw new FormatException($"\"{member.Name}\" is not a text"),
    };

    private static DateTime? ReadDate(JsonProperty member)
    {
        var text = ReadText(member);
        if (text is null) return null;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            throw new FormatException($"\"{member.Name}\" is not a date: {text}");
        return date;
    }
}
