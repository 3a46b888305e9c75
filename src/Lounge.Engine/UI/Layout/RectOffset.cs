namespace Lounge.Engine.UI.Layout;

/// <summary>Padding in UI units on each side.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
