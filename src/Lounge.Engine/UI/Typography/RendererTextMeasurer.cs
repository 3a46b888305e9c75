using System.Text;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// Metrics from the renderer's fonts. Advances scale linearly with the size, so each character is measured once per
/// font (at a reference size) and cached.
/// </summary>
public sealed class RendererTextMeasurer(IRenderer renderer) : ITextMeasurer
{
    private const float ReferenceSize = 100f;
    private readonly Dictionary<(IFont font, int codepoint), float> _advances = [];
    private readonly Dictionary<IFont, float> _lineHeights = new(ReferenceEqualityComparer.Instance);

    public IRenderer Renderer { get; } = renderer;

    public float GetAdvance(IFont? font, int codepoint, float fontSize)
    {
        font ??= Renderer.DefaultFont;
        if (!_advances.TryGetValue((font, codepoint), out var advance))
        {
            var text = Rune.IsValid(codepoint) ? new Rune(codepoint).ToString() : "?";
            advance = Renderer.MeasureText(font, text, ReferenceSize, 0).X / ReferenceSize;
            _advances[(font, codepoint)] = advance;
        }
        return advance * fontSize;
    }

    public float GetLineHeight(IFont? font, float fontSize)
    {
        font ??= Renderer.DefaultFont;
        if (!_lineHeights.TryGetValue(font, out var height))
        {
            height = Renderer.MeasureText(font, "Ag", ReferenceSize, 0).Y / ReferenceSize;
            _lineHeights[font] = height;
        }
        return height * fontSize;
    }
}
