/*
 * Turns event attributes into a JSON array for the call log, where an array keeps the order of
 * enumeration and the type name tells apart values that look alike in JSON, such as an Int32 5 and
 * an Int64 5.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Lounge.Platform.Attribution;

/// <summary>Event attributes as recorded: name, the value's type name and the value, in the order given.</summary>
internal static class AttributeValues
{
    public static JsonArray ToJson(IEnumerable<KeyValuePair<string, object?>> attributes)
    {
        var list = new JsonArray();
        foreach (var (name, value) in attributes)
            list.Add(new JsonObject { ["name"] = name, ["type"] = value?.GetType().Name ?? "null", ["value"] = ToNode(value) });
        return list;
    }

    /// <summary>
    /// The order of cases matters: enums are also IFormattable but must give their names, and ulong
    /// stands apart because values above long.MaxValue would overflow ToInt64. NaN and infinities
    /// have no JSON number, so they fall through to invariant text such as "NaN".
    /// </summary>
    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        Enum e => JsonValue.Create(e.ToString()),
        byte or sbyte or short or ushort or int or uint or long => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        ulong u => JsonValue.Create(u),
        float or double or decimal when IsFinite(value) => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        IFormattable f => JsonValue.Create(f.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };

    private static bool IsFinite(object value) => value is decimal || double.IsFinite(Convert.ToDouble(value, CultureInfo.InvariantCulture));
}
