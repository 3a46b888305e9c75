namespace Lounge.Framework.Collections;

/// <summary>The text-to-text map as a named type for configuration assets.</summary>
public sealed class StringStringSerializableDictionary : SerializableDictionary<string, string>
{
    public StringStringSerializableDictionary() : base(StringComparer.Ordinal) { }
}
