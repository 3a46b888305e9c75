using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Platform.Firebase;

namespace Lounge.Services.LiveOps;

/// <summary>
/// The app's remote-configuration defaults (asset <see cref="AssetKey"/>): every key the scenes read, with the value
/// they have until the server's file names it. Strings are taken as they are, other JSON values as compact JSON text.
/// </summary>
public sealed class RemoteConfigDefaults : DataAsset
{
    public const string AssetKey = "live-ops/remote-config-defaults";

    [JsonPropertyName("values")]
    public Dictionary<string, JsonElement> Values { get; set; } = [];

    /// <summary>The value of a key as the remote configuration holds it (text), or null when the key has no default.</summary>
    public string? Text(string key) => Values.TryGetValue(key, out var value) ? ToText(value) : null;

    /// <summary>Hands the defaults to the remote configuration of the current device.</summary>
    public void Apply() => FirebaseRemoteConfig.DefaultInstance.SetDefaultsAsync(Values.ToDictionary(v => v.Key, v => (object?)ToText(v.Value), StringComparer.Ordinal));

    private static string ToText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => JsonSerializer.Serialize(value),
    };
}
