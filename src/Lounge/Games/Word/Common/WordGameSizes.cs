namespace Lounge.Games.Word.Common;

/// <summary>Layout sizes the word games' screens share, in canvas units.</summary>
public static class WordGameSizes
{
    /// <summary>Top of a setup panel's first game row, from the panel's top (below the panel's title).</summary>
    public const float SetupFirstRowY = -300;

    /// <summary>Side of an invisible rectangle that only marks a place a part animates to or emits from.</summary>
    public const float Marker = 10;
}
