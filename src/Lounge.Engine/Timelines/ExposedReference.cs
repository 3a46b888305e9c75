using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lounge.Engine.Timelines;

/// <summary>Resolves scene references of clips by object name; the director is one.</summary>
public interface IExposedPropertyTable
{
    /// <summary>The scene object of that name, or null.</summary>
    GameObject? FindReference(string name);
}

/// <summary>
/// A clip's reference to a scene object, kept by the object's name in the timeline file and resolved through the
/// playing director when the clip's behaviour is made. A missing object resolves to null (logged by the director).
/// </summary>
[JsonConverter(typeof(ExposedReferenceConverterFactory))]
public readonly record struct ExposedReference<T>(string? Name) where T : class
{
    public T? Resolve(IExposedPropertyTable? table)
    {
        if (string.IsNullOrEmpty(Name) || table?.FindReference(Name) is not { } found) return null;
        if (typeof(T) == typeof(GameObject)) return found as T;
        return found.GetComponent<T>();
    }
}

internal sealed class ExposedReferenceConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ExposedReference<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class Converter<T> : JsonConverter<ExposedReference<T>> where T : class
    {
        public override ExposedReference<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => default,
                JsonTokenType.String => new ExposedReference<T>(reader.GetString()),
                _ => throw new JsonException("A scene reference is the object's name."),
            };

        public override void Write(Utf8JsonWriter writer, ExposedReference<T> value, JsonSerializerOptions options)
        {
            if (value.Name is null) writer.WriteNullValue();
            else writer.WriteStringValue(value.Name);
        }
    }
}
