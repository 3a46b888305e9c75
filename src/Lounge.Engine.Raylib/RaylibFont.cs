using Lounge.Engine.Rendering;

namespace Lounge.Engine.Raylib;

/// <summary>
/// A TrueType font with its fallbacks, drawn from the renderer's glyph atlas; or raylib's built-in font (when no
/// TrueType font exists), which is borrowed, never unloaded.
/// </summary>
internal sealed class RaylibFont : RaylibResource, IFont
{
    public RaylibFont(string name, FontStack stack)
    {
        Name = name;
        Stack = stack;
    }

    public RaylibFont(Raylib_cs.Font builtIn)
    {
        Name = "raylib";
        BuiltIn = builtIn;
    }

    public string Name { get; }

    /// <summary>The fonts that draw this one's text; null for raylib's built-in font.</summary>
    public FontStack? Stack { get; }

    public Raylib_cs.Font BuiltIn { get; }

    public bool IsBuiltIn => Stack is null;

    // The glyphs live in the renderer's atlas, which frees them with itself.
    protected override void Release()
    {
    }
}
