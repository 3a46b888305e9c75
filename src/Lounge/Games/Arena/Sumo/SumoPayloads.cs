using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Games.Arena.Sumo;

/// <summary>The payload that opens a phone's controller at each round: {"cd": dash cooldown s, "ch": full-charge time s}.</summary>
public readonly record struct SumoScreenSetupConfig(
    [property: JsonPropertyName("cd"), JsonPropertyOrder(0), JsonConverter(typeof(SecondsJsonConverter))] float DashCooldownTime,
    [property: JsonPropertyName("ch"), JsonPropertyOrder(1), JsonConverter(typeof(SecondsJsonConverter))] float DashChargeTime);

/// <summary>The power-up button's state: {"pu": the held power-up's icon key or null, "ac": the button is usable}.</summary>
public readonly record struct SumoPowerUpPayload(
    [property: JsonPropertyName("pu"), JsonPropertyOrder(0)] string? PowerUpIconAddress,
    [property: JsonPropertyName("ac"), JsonPropertyOrder(1)] bool Active);

/// <summary>
/// Writes seconds always with a decimal point ("2.0", "0.75"), as the phones have always read them; reads any JSON
/// number, and refuses a value that is not finite.
/// </summary>
public sealed class SecondsJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException("A time in seconds must be a finite number.");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!float.IsFinite(value)) throw new JsonException("A time in seconds must be a finite number.");
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('.', StringComparison.Ordinal) && !text.Contains('E', StringComparison.Ordinal)) text += ".0";
        writer.WriteRawValue(text, skipInputValidation: true);
    }
}
