using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// One picture card of the deck: its identifier and how its picture is drawn (one to three copies of a thing in an
/// ink colour, read from the deck's file, on the card's light face). The picture is drawn on first use and kept.
/// </summary>
public sealed class ZarizCardSO
{
    public const int PictureSize = 128;

    [JsonInclude, JsonPropertyName("id")]
    public byte _cardId;

    [JsonInclude, JsonPropertyName("picture")]
    public CardPicture _picture;

    [JsonInclude, JsonPropertyName("count")]
    public int _count = 1;

    [JsonInclude, JsonPropertyName("ink")]
    public string _ink = "#2B2D42";

    private Texture2D? _sprite;

    [JsonIgnore] public byte ID => _cardId;

    [JsonIgnore] public CardPicture Picture => _picture;

    /// <summary>How many copies of the thing the picture shows, 1 to <see cref="CardArt.MaximumCount"/>.</summary>
    [JsonIgnore] public int Count => _count;

    /// <summary>The ink colour; magenta for a text that is not a colour (the deck's check refuses such a deck).</summary>
    [JsonIgnore] public Color Ink => Color.TryParseHex(_ink, out var c) ? c : new Color(255, 0, 255);

    /// <summary>The card's picture.</summary>
    [JsonIgnore] public Texture2D Sprite => _sprite ??= CardArt.Draw(_picture, _count, Ink, PictureSize);

    public override string ToString() => $"{_cardId}:{_count}x{_picture}/{_ink}";
}
