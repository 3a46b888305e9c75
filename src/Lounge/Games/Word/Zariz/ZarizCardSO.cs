using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// One picture card of the deck: its identifier and how its picture is drawn (a symbol on a coloured badge,
/// both read from the deck's file). The picture is drawn on first use and kept.
/// </summary>
public sealed class ZarizCardSO
{
    public const int PictureSize = 128;

    [JsonInclude, JsonPropertyName("id")]
    public byte _cardId;

    [JsonInclude, JsonPropertyName("symbol")]
    public IconSymbol _symbol;

    [JsonInclude, JsonPropertyName("color")]
    public string _color = "#808080";

    [JsonInclude, JsonPropertyName("foreground")]
    public string _foreground = "#FFFFFF";

    private Texture2D? _sprite;

    [JsonIgnore] public byte ID => _cardId;

    [JsonIgnore] public IconSymbol Symbol => _symbol;

    /// <summary>The badge colour; magenta for a text that is not a colour (the deck's check refuses such a deck).</summary>
    [JsonIgnore] public Color Color => Color.TryParseHex(_color, out var c) ? c : new Color(255, 0, 255);

    [JsonIgnore] public Color Foreground => Color.TryParseHex(_foreground, out var c) ? c : Color.White;

    /// <summary>The card's picture.</summary>
    [JsonIgnore] public Texture2D Sprite => _sprite ??= IconArt.Draw(_symbol, Color, Foreground, PictureSize);

    public override string ToString() => $"{_cardId}:{_symbol}/{_color}";
}
