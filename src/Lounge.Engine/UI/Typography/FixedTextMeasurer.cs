using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI.Typography;

/// <summary>Deterministic metrics for devices without a renderer: every character advances 0.5 × size, a line is 1.0 × size.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float GetAdvance(IFont? font, int codepoint, float fontSize) => fontSize * 0.5f;

    public float GetLineHeight(IFont? font, float fontSize) => fontSize;
}
