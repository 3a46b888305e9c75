using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>A content label: its runtime key names every catalogued entry that carries the label.</summary>
[JsonConverter(typeof(AssetLabelReferenceJsonConverter))]
public sealed class AssetLabelReference : IKeyEvaluator
{
    public AssetLabelReference()
    {
    }

    public AssetLabelReference(string label) => LabelString = label ?? "";

    public string LabelString { get; set; } = "";

    public object RuntimeKey => LabelString;

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(LabelString);

    public override string ToString() => LabelString;
}

internal sealed class AssetLabelReferenceJsonConverter : JsonConverter<AssetLabelReference>
{
    public override AssetLabelReference? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => new AssetLabelReference(reader.GetString() ?? ""),
            _ => throw new JsonException("A content label is written as its text."),
        };

    public override void Write(Utf8JsonWriter writer, AssetLabelReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.LabelString);
}
