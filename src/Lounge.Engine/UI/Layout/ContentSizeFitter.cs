/*
 * Resizes the object's rectangle in the layout steps: each calls Fit for its axis, which asks
 * LayoutUtility for the minimum or preferred size. The setters and callbacks only mark the
 * rectangle for a rebuild and never write a size themselves.
 */
namespace Lounge.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to the minimum or preferred size of the layout elements on its object.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); } }

    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis is left alone, so one axis can be fitted while the other keeps its
        // size.
        if (mode == FitMode.Unconstrained) return;
        var rect = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransformAxis)axis, size);
    }

    private void SetDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Marks directly, without the active check in SetDirty, so the request is made even though the
    /// fitter is being switched off.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
