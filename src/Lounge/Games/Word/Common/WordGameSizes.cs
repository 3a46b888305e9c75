namespace Lounge.Games.Word.Common;

/// <summary>Layout sizes the word games' screens share, in canvas units.</summary>
public static class WordGameSizes
{
    /// <summary>Centre of a setup panel's first game row, from the panel's top (below the panel's title and tutorial).</summary>
    public const float SetupFirstRowY = -480;

    /// <summary>Side of an invisible rectangle that only marks a place a part animates to or emits from.</summary>
    public const float Marker = 10;
}
