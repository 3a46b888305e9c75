using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// Metrics from font files without a renderer: every font measures as the one stack given (its advances, a line as
/// high as the size, as the window's renderer measures). Lays a headless device's text out as a window would.
/// </summary>
public sealed class FontStackTextMeasurer(FontStack stack) : ITextMeasurer
{
    public FontStack Stack { get; } = stack ?? throw new ArgumentNullException(nameof(stack));

    public float GetAdvance(IFont? font, int codepoint, float fontSize) => Stack.Advance(Stack.Resolve(codepoint), fontSize);

    public float GetLineHeight(IFont? font, float fontSize) => fontSize;
}
