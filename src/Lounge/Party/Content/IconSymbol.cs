namespace Lounge.Party.Content;

/// <summary>The symbols an icon picture can show.</summary>
public enum IconSymbol
{
    Circle,
    Triangle,
    Square,
    Diamond,
    Star,
    Heart,
    Hexagon,
    Cross,

    /// <summary>A head and shoulders: a character's portrait.</summary>
    Bust,
}
