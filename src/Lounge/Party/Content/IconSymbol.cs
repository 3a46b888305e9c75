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

    /// <summary>Four points reaching out: growing.</summary>
    Grow,

    /// <summary>A small dot inside a ring: shrinking.</summary>
    Shrink,

    /// <summary>A round bomb with a lit fuse.</summary>
    Bomb,

    /// <summary>A sheet ghost with a ragged hem.</summary>
    Ghost,

    /// <summary>Three crossed bars: ice.</summary>
    Snowflake,
}
