namespace Lounge.UI.Karaoke;

/// <summary>A parsed karaoke text: the marked-up input, the text without marks, and its segments in order.</summary>
public sealed record KaraokeText(string OriginalText, string OutputText, KaraokeSubText[] SubTexts);
