using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Lounge.Engine;

namespace Lounge.Platform.Content;

/// <summary>How configuration assets are read from their JSON files.</summary>
public static class AssetJson
{
    /// <summary>Comments, trailing commas, public fields and enumeration names, as hand-written configuration assets have them.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// Options as <see cref="Options"/>, taking the metadata of <paramref name="generated"/> (made at build time) first
    /// and building by reflection only for the types it lacks.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? generated = null) => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = (generated is null ? new DefaultJsonTypeInfoResolver() : JsonTypeInfoResolver.Combine(generated, new DefaultJsonTypeInfoResolver()))
            .WithAddedModifier(KeepFileMembers),
    };

    /// <summary>
    /// Leaves out what no file sets: the engine's own bookkeeping (name, device, instance id, destroyed flag) and
    /// members that reading cannot set (no setter, no constructor parameter, not filled in place), which it skips anyway. Left in, each such member's type would have its metadata
    /// built too (a state's scene, its objects, their transforms...), which made the first read of an asset slow.
    /// </summary>
    public static void KeepFileMembers(JsonTypeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var engineObject = typeof(EngineObject).IsAssignableFrom(info.Type);
        var populatesType = info.PreferredPropertyObjectCreationHandling == JsonObjectCreationHandling.Populate;
        // A member that a constructor parameter sets stays: reading binds the parameter by the member's name.
        var parameters = info.ConstructorAttributeProvider is System.Reflection.MethodBase constructor ? constructor.GetParameters() : [];
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            var member = property.AttributeProvider as System.Reflection.MemberInfo;
            var declaring = member?.DeclaringType;
            var bookkeeping = engineObject && (declaring == typeof(EngineObject) || declaring == typeof(DataAsset));
            var filled = property.Set is not null || populatesType || property.ObjectCreationHandling == JsonObjectCreationHandling.Populate
                || parameters.Any(p => string.Equals(p.Name, property.Name, StringComparison.OrdinalIgnoreCase)
                    || (member is not null && string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase)));
            if (bookkeeping || !filled) info.Properties.RemoveAt(i);
        }
    }
}
