using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.Party.Configuration;

/// <summary>The list of playable characters.</summary>
public sealed class CustomizationConfigurationSO : ZelkAsset
{
    public const string AssetKey = "party/CustomizationConfiguration";

    [JsonInclude, JsonPropertyName("charactersAddressableData")]
    public CharacterAddressableDataSO[]? CharactersAddressableData;

    /// <summary>The model GUID of a uniformly chosen character; null when there is none.</summary>
    public string? GetRandomPlayerModelAddress()
    {
        if (CharactersAddressableData is not { Length: > 0 } characters) return null;
        return characters[DeviceRuntime.CurrentOrThrow.Random.Next(characters.Length)].Model?.AssetGUID;
    }
}
