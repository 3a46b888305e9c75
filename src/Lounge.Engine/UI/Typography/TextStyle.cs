namespace Lounge.Engine.UI.Typography;

/// <summary>The markup state of a run of characters: a colour (null: the text's own), a size factor, bold.</summary>
internal readonly record struct TextStyle(Color? Color, float SizeScale, bool Bold)
{
    public static readonly TextStyle Base = new(null, 1f, false);
}
