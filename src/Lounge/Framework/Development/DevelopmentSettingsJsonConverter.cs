/*
 * Lets the JSON serializer handle settings by delegating both ways to DevelopmentSettingsFile.
 * Reading consumes one whole JSON value and applies every known member, not just the settable
 * ones; writing leaves out members that the table keeps from the file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Framework.Development;

/// <summary>Reads the editor-set settings asset with every switch, and writes the file form.</summary>
public sealed class DevelopmentSettingsJsonConverter : JsonConverter<DevelopmentSettingsSO>
{
    public override DevelopmentSettingsSO? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        return DevelopmentSettingsFile.Read(document.RootElement, settableOnly: false);
    }

    public override void Write(Utf8JsonWriter writer, DevelopmentSettingsSO value, JsonSerializerOptions options) =>
        DevelopmentSettingsFile.Write(writer, value);
}
