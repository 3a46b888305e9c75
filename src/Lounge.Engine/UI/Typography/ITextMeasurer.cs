using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// Glyph metrics for text layout. Layout takes all its measurements from here, so the same measurer gives the same
/// lines, sizes and rectangles with or without a window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after a character at this size (font null: the default font).</summary>
    float GetAdvance(IFont? font, int codepoint, float fontSize);

    /// <summary>The height of one line at this size.</summary>
    float GetLineHeight(IFont? font, float fontSize);
}
