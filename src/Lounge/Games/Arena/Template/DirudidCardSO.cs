using System.Text.Json.Serialization;
using Lounge.Platform.Content;

namespace Lounge.Games.Arena.Template;

/// <summary>A card of a guessing game that has no code yet: an identifier and its picture's content key.</summary>
public sealed class DirudidCardSO
{
    [JsonInclude, JsonPropertyName("_cardId")]
    internal byte _cardId;

    /// <summary>Older content stores the identifier under "_id".</summary>
    [JsonInclude, JsonPropertyName("_id")]
    internal byte? FormerId
    {
        get => null;
        set { if (value is { } id) _cardId = id; }
    }

    [JsonIgnore]
    public byte ID
    {
        get => _cardId;
        set => _cardId = value;
    }

    [JsonPropertyName("sprite")]
    public AssetReference? Sprite { get; set; }
}
