namespace Lounge.Engine.UI;

/// <summary>Sets rectangles during a layout rebuild: all horizontal values first, then all vertical ones.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
