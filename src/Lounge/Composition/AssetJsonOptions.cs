using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Lounge.Party.MiniGame;
using Lounge.Platform.Content;

namespace Lounge.Composition;

/// <summary>
/// How the app's devices read asset files: as <see cref="AssetJson.Options"/>, with the start-up's assets described at
/// build time (<see cref="AssetJsonContext"/>) and catalogue entries read as the game types their "$type" names.
/// </summary>
public static class AssetJsonOptions
{
    // Options build each type's metadata once and keep it, which is what makes the first read of an asset slow: devices
    // whose games register the same configuration types share one instance (the app's devices all do). The options
    // are immutable once used, so sharing them across devices and test threads shares no device state.
    private static readonly ConcurrentDictionary<string, JsonSerializerOptions> s_byConfigurations = new(StringComparer.Ordinal);

    /// <summary>The options for devices whose games registered these configuration types.</summary>
    public static JsonSerializerOptions For(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        var key = string.Join(';', games.Configurations.Select(c => c.TypeDiscriminator + "=" + c.DerivedType.AssemblyQualifiedName));
        return s_byConfigurations.GetOrAdd(key, static (_, games) =>
        {
            var options = AssetJson.CreateOptions(AssetJsonContext.Default);
            options.TypeInfoResolver = options.TypeInfoResolver!.WithAddedModifier(games.ConfigurationPolymorphism());
            return options;
        }, games);
    }
}
