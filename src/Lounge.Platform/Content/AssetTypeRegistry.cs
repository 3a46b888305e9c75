using System.Text.Json;

namespace Lounge.Platform.Content;

/// <summary>The asset types a device's system registered: the catalogue's "type" names and how their files are read.</summary>
internal sealed class AssetTypeRegistry
{
    /// <summary>Comments, trailing commas, public fields and enumeration names, as hand-written configuration assets have them.</summary>
    internal static JsonSerializerOptions DefaultJsonOptions => AssetJson.Options;

    private readonly Dictionary<string, (Type Type, Func<byte[], object?> Parse)> _types = new(StringComparer.Ordinal);

    public void Register(string name, Type type, Func<byte[], object?> parse)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parse);
        if (_types.TryGetValue(name, out var existing) && existing.Type != type)
            throw new InvalidOperationException($"The asset type name \"{name}\" is registered for {existing.Type.Name} already.");
        _types[name] = (type, parse);
    }

    public bool TryGet(string name, out Type type, out Func<byte[], object?> parse)
    {
        if (_types.TryGetValue(name, out var found))
        {
            (type, parse) = found;
            return true;
        }
        type = typeof(object);
        parse = null!;
        return false;
    }

    /// <summary>The registered type of a name; <see cref="object"/> while it is not registered.</summary>
    public Type TypeOf(string name) => _types.TryGetValue(name, out var found) ? found.Type : typeof(object);
}
