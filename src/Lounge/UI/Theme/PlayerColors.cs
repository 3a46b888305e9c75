using Lounge.Engine;

namespace Lounge.UI.Theme;

/// <summary>
/// The eight player colours, by player index: a set that stays distinct for colour-blind players on the dark
/// background (the same values as the game configuration's). Colour never carries meaning alone: each player also
/// has an icon symbol.
/// </summary>
public static class PlayerColors
{
    public const int Count = 8;

    private static readonly Color[] s_colors =
    [
        new(0xE6, 0x9F, 0x00), new(0x56, 0xB4, 0xE9), new(0x00, 0x9E, 0x73), new(0xF0, 0xE4, 0x42),
        new(0x00, 0x72, 0xB2), new(0xD5, 0x5E, 0x00), new(0xCC, 0x79, 0xA7), new(0xDD, 0xDD, 0xDD),
    ];

    /// <summary>The colour of a player index; indices outside 0–7 wrap round.</summary>
    public static Color Get(int index) => s_colors[((index % Count) + Count) % Count];

    /// <summary>Dark text on the light colours, white on the dark ones.</summary>
    public static Color TextOn(Color background) =>
        0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B > 150 ? Palette.TextOnAccent : Palette.TextPrimary;
}
