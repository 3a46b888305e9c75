namespace Lounge.Engine.UI.Layout;

/// <summary>
/// Something with layout sizes: minimum, preferred and flexible (a share of the spare space; -1 or less for
/// "no value"). The rebuild calls the two input steps, children before parents, before reading the sizes.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority that gives a value wins.</summary>
    int LayoutPriority { get; }
}
