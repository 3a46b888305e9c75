using System.Numerics;

namespace Lounge.UI.Theme;

/// <summary>Sizes several phone screens share, in the units of the portrait phone canvas (1080 × 1920).</summary>
public static class PhoneSizes
{
    /// <summary>What a text across the whole screen gives up at its sides, both together.</summary>
    public const float TextInset = 120;

    /// <summary>What a text inside a panel or a field gives up at its sides, both together.</summary>
    public const float PanelTextInset = 60;

    /// <summary>The height of the row that holds a field's or a group's label.</summary>
    public const float LabelRowHeight = 80;

    /// <summary>The height of a screen's buttons; the main action of a screen (Join, Leave) is a little taller.</summary>
    public const float ButtonHeight = 150, ActionButtonHeight = 170;

    /// <summary>The width of a button that spans the screen's column.</summary>
    public const float WideButtonWidth = 900;

    /// <summary>The Back button of a full-screen page (credits, scanner).</summary>
    public static readonly Vector2 BackButton = new(600, ButtonHeight);
}
