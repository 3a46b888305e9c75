namespace Lounge.UI.Karaoke;

/// <summary>
/// One timed segment of a karaoke text: its start in seconds (-1 when its time does not read as a number) and where
/// its text lies in the output text, in UTF-16 units.
/// </summary>
public readonly record struct KaraokeSubText(float StartTime, int Index, int CharCount);
