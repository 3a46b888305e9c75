using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>
/// A reference to one catalogued asset or scene by its GUID (or address): the GUID is the runtime key. In JSON
/// assets it is written as the plain text of the GUID.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed class AssetReference : IKeyEvaluator
{
    public AssetReference()
    {
    }

    public AssetReference(string guid) => AssetGUID = guid ?? "";

    public string AssetGUID { get; set; } = "";

    public object RuntimeKey => AssetGUID;

    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(AssetGUID);

    public override string ToString() => $"[{AssetGUID}]";
}

internal sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
{
    public override AssetReference? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => new AssetReference(reader.GetString() ?? ""),
            _ => throw new JsonException("A content reference is written as the text of its GUID or address."),
        };

    public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.AssetGUID);
}
