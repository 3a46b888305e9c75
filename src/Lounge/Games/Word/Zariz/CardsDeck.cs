using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// The deck of picture cards, in order. Phones resolve a card by its position and the host by its identifier, so a
/// valid deck has the card at position i with identifier i, at least <see cref="MinimumCards"/> cards (nine for the
/// host and eight more for every phone), and no two cards that look alike.
/// </summary>
public sealed class CardsDeck
{
    public const string AssetKey = "games/zariz/cards-deck";
    public const int HostCards = 9;
    public const int MinimumCards = HostCards + 8;
    public const int MaximumCards = 256;

    [JsonInclude, JsonPropertyName("cards")]
    public List<ZarizCardSO> _cards = [];

    private static readonly DeviceLocal<CardsDeck?> s_shipped = new();

    [JsonIgnore] public IReadOnlyList<ZarizCardSO> Cards => _cards;

    /// <summary>The card at that position; none past the end.</summary>
    public ZarizCardSO? GetCard(int id) => id >= 0 && id < _cards.Count ? _cards[id] : null;

    /// <summary>The shipped deck of this device, read once; none when its file is missing or unreadable (logged).</summary>
    public static CardsDeck? Shipped => s_shipped.Value ??= AssetLoader.Load<CardsDeck>(AssetKey);

    /// <summary>Why the deck cannot be played, or none when it can.</summary>
    public string? Validate()
    {
        if (_cards.Count < MinimumCards) return $"the deck holds {_cards.Count} cards; it needs at least {MinimumCards}";
        if (_cards.Count > MaximumCards) return $"the deck holds {_cards.Count} cards; at most {MaximumCards} have identifiers";
        var looks = new HashSet<(CardPicture, int, string)>();
        for (var i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            if (card is null) return $"position {i} holds no card";
            if (card.ID != i) return $"the card at position {i} has identifier {card.ID}";
            if (!Enum.IsDefined(card.Picture)) return $"card {i} has no known picture";
            if (card.Count is < 1 or > CardArt.MaximumCount) return $"card {i} shows {card.Count} copies; a card shows 1 to {CardArt.MaximumCount}";
            if (!Color.TryParseHex(card._ink, out _)) return $"card {i} has a colour that is not one";
            if (!looks.Add((card.Picture, card.Count, card._ink.ToUpperInvariant()))) return $"card {i} looks like an earlier card";
        }
        return null;
    }
}
