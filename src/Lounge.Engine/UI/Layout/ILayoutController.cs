namespace Lounge.Engine.UI.Layout;

/// <summary>Sets rectangles during a layout rebuild: all horizontal values first, then all vertical ones.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
