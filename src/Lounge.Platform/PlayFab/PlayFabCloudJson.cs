using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Lounge.Platform.PlayFab;

/// <summary>
/// Metadata made at build time for the cloud folder's files, so that the first sign-in builds none by reflection.
/// The options that use it decide the text's form, which stays as it was.
/// </summary>
[JsonSerializable(typeof(CloudAccount))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
internal sealed partial class PlayFabCloudJson : JsonSerializerContext
{
    /// <summary>Options over these types first, and by reflection for anything else (an event's body values).</summary>
    public static JsonSerializerOptions CreateOptions(bool indented) => new()
    {
        WriteIndented = indented,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver()),
    };
}
