using System.Text.Json.Serialization;

namespace Lounge.Platform.CrashReports;

/// <summary>The content of one crash report file.</summary>
public sealed record CrashReport(
    [property: JsonPropertyName("timeUtc")] string TimeUtc,
    [property: JsonPropertyName("device")] string Device,
    [property: JsonPropertyName("model")] string Model,
    [property: JsonPropertyName("platform")] string Platform,
    [property: JsonPropertyName("appVersion")] string AppVersion,
    [property: JsonPropertyName("exceptionType")] string ExceptionType,
    [property: JsonPropertyName("exception")] string Exception,
    [property: JsonPropertyName("keys")] SortedDictionary<string, string> Keys,
    [property: JsonPropertyName("userMetadata")] SortedDictionary<string, string> UserMetadata);
