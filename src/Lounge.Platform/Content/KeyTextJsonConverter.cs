using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>A content key type that JSON assets write as its plain text.</summary>
public interface IKeyText<TSelf> where TSelf : class
{
    static abstract TSelf FromText(string text);

    string Text { get; }
}

/// <summary>Reads and writes a reference or label as the text of its key.</summary>
public sealed class KeyTextJsonConverter<T> : JsonConverter<T> where T : class, IKeyText<T>
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => T.FromText(reader.GetString() ?? ""),
            _ => throw new JsonException($"A {typeof(T).Name} is written as the text of its key."),
        };

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.Text);
}
