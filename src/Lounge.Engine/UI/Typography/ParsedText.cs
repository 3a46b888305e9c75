namespace Lounge.Engine.UI.Typography;

/// <summary>A text with its markup taken out: the shown characters and the style of each.</summary>
internal sealed class ParsedText(string text, TextStyle[] styles, byte[]? styleOf)
{
    private static readonly TextStyle[] BaseOnly = [TextStyle.Base];

    public string Text { get; } = text;

    public TextStyle[] Styles { get; } = styles;

    public static ParsedText Plain(string text) => new(text, BaseOnly, null);

    public int StyleOf(int index) => styleOf is null ? 0 : styleOf[index];
}
