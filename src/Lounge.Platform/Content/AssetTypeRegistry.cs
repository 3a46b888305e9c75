using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lounge.Engine;

namespace Lounge.Platform.Content;

/// <summary>The asset types a device's system registered: the catalogue's "type" names and how their files are read.</summary>
internal sealed class AssetTypeRegistry
{
    /// <summary>Comments, trailing commas, public fields and enumeration names, as hand-written configuration assets have them.</summary>
    internal static readonly JsonSerializerOptions DefaultJsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { HideEngineState } },
    };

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

    // The engine's own bookkeeping (name, device, instance id, destroyed flag) never comes from a file.
    private static void HideEngineState(JsonTypeInfo info)
    {
        if (!typeof(EngineObject).IsAssignableFrom(info.Type)) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var declaring = info.Properties[i].AttributeProvider is System.Reflection.MemberInfo m ? m.DeclaringType : null;
            if (declaring == typeof(EngineObject) || declaring == typeof(DataAsset)) info.Properties.RemoveAt(i);
        }
    }
}
