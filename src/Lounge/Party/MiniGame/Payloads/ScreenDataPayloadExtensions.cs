using System.Text.Json;
using Lounge.Engine.Logging;

namespace Lounge.Party.MiniGame.Payloads;

/// <summary>
/// The payload texts of game screens and events: compact JSON with the records' own keys, enumerations as
/// numbers. Reading never throws: a text that is missing, not JSON or not the record gives the default and false.
/// </summary>
public static class ScreenDataPayloadExtensions
{
    public const string FromJsonError = "[{0}.FromJson] Aborting: {1}";

    private static readonly JsonSerializerOptions s_options = new()
    {
        WriteIndented = false,
        // Phones' texts are outside input: no comments, no trailing commas, bounded nesting.
        MaxDepth = 16,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    /// <summary>The record as compact JSON; none for a missing record.</summary>
    public static string? ToJson(object? payload) => payload is null ? null : JsonSerializer.Serialize(payload, payload.GetType(), s_options);

    public static bool FromJson<T>(this string? json, out T value)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(json);
            var parsed = JsonSerializer.Deserialize<T>(json, s_options);
            if (parsed is null) throw new JsonException("The text holds no " + typeof(T).Name + ".");
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            OutsideInput.Refused(LogLevel.Error, FromJsonError, typeof(T).Name, LogText.Quote(e.Message));
            value = default!;
            return false;
        }
    }
}
