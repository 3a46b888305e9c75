using System.Text.Json.Serialization;
using Lounge.Framework.Core;
using Lounge.Platform.Content;

namespace Lounge.Party.Configuration;

/// <summary>One playable character: its kind, its model (a player's model is identified by the reference's GUID) and its icon.</summary>
public sealed class CharacterAddressableDataSO : ZelkAsset
{
    [JsonInclude, JsonPropertyName("modelType")]
    public CharacterModelType ModelType;

    [JsonInclude, JsonPropertyName("model")]
    public AssetReference? Model;

    [JsonInclude, JsonPropertyName("icon")]
    public AssetReference? Icon;
}
