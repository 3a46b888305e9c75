namespace Lounge.Engine.UI.Typography;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflowMode
{
    /// <summary>Drawn beyond the rectangle.</summary>
    Overflow = 0,

    /// <summary>Lines and characters that do not fit are left out.</summary>
    Truncate = 1,

    /// <summary>As truncate, and the last shown line ends with "...".</summary>
    Ellipsis = 2,
}
