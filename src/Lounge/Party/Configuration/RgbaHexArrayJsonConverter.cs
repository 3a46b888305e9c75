/*
 * Converts colour arrays between JSON hex texts and RGBA vectors, as used for the player colours
 * of GameConfigurationSO. Read hands each text to TryParse, and one bad entry fails the whole
 * array; Write formats each vector through ToHex. Colours keep 8 bits per component, so other
 * float values come back rounded.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Party.Configuration;

/// <summary>Reads and writes colours (RGBA floats 0 to 1) as "#RRGGBB" or "#RRGGBBAA" texts.</summary>
public sealed class RgbaHexArrayJsonConverter : JsonConverter<Vector4[]>
{
    public override Vector4[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Colours are an array of \"#RRGGBB\" texts.");
        var colors = new List<Vector4>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.String || !TryParse(reader.GetString(), out var color))
                throw new JsonException("A colour is written \"#RRGGBB\" or \"#RRGGBBAA\".");
            colors.Add(color);
        }
        return [.. colors];
    }

    public override void Write(Utf8JsonWriter writer, Vector4[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value) writer.WriteStringValue(ToHex(c));
        writer.WriteEndArray();
    }

    public static bool TryParse(string? text, out Vector4 color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so opaque is appended: "#FF8000" parses to 0xFF8000, becomes
        // 0xFF8000FF and gives (1, 128/255, 0, 1).
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Writes eight digits even for opaque colours, so "#FF8000" is written back as "#FF8000FF".
    /// </summary>
    public static string ToHex(Vector4 c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.X):X2}{Byte(c.Y):X2}{Byte(c.Z):X2}{Byte(c.W):X2}");

    /// <summary>
    /// Clamping first keeps the cast within a byte; 0.5 gives 127.5, which rounds to 128.
    /// </summary>
    private static byte Byte(float component) => (byte)Math.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
