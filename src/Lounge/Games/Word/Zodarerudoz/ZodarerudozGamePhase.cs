namespace Lounge.Games.Word.Zodarerudoz;

public enum ZodarerudozGamePhase
{
    /// <summary>No round in play: before the first round, from a result to the next round, at round transitions.</summary>
    None = 0,

    /// <summary>A narrator is being chosen and given a clue card.</summary>
    Neutral = 1,

    /// <summary>The narrator has confirmed the card; the guessers wait for the clue.</summary>
    Narration = 2,

    /// <summary>The guessers pick cells.</summary>
    Guess = 3,
}
