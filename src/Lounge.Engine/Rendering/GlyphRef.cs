namespace Lounge.Engine.Rendering;

/// <summary>
/// What draws one code point of a <see cref="FontStack"/>: the font (its index in the stack, −1 for a character that
/// draws nothing, such as a control character), the code point that font draws, and its advance in that font's units.
/// </summary>
public readonly record struct GlyphRef(int Font, int Codepoint, int AdvanceUnits, bool IsReplacement)
{
    public static readonly GlyphRef None = new(-1, 0, 0, false);
}
