/*
 * Derives one side of a rectangle from the other, or both from the parent, when the mode, ratio,
 * dimensions or parent change or the component is enabled. Those paths all end in UpdateRect,
 * which writes the rectangle at once. The two layout steps are empty, so a layout rebuild resizes
 * nothing through this controller.
 */
using System.Numerics;

namespace Lounge.Engine.UI.Layout;

/// <summary>Keeps its rectangle at a width-to-height ratio, from its own width or height or from its parent.</summary>
public sealed class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    private AspectMode _aspectMode;
    private float _aspectRatio = 1f;
    /// <summary>
    /// Set while UpdateRect writes the rectangle, so a dimension-change callback raised by that
    /// write returns at once instead of recursing.
    /// </summary>
    private bool _updating;

    public AspectMode AspectMode { get => _aspectMode; set { if (_aspectMode == value) return; _aspectMode = value; UpdateRect(); } }

    /// <summary>Width divided by height; kept above 0.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            value = Math.Clamp(value, 0.001f, 1000f);
            if (_aspectRatio == value) return;
            _aspectRatio = value;
            UpdateRect();
        }
    }

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical() { }

    private void UpdateRect()
    {
        if (!IsActive() || _updating) return;
        _updating = true;
        try
        {
            var rt = RectTransform;
            switch (_aspectMode)
            {
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, rt.Rect.Height * _aspectRatio);
                    break;
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, rt.Rect.Width / _aspectRatio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    if (rt.ParentField is not UI.RectTransform) break;
                    var parent = rt.ParentRect.Size;
                    var sizeDelta = Vector2.Zero;
                    // The anchors stretch over the parent, so the size delta is what gets added to
                    // the parent's size. With a 200 by 100 parent and ratio 1, fitting takes X =
                    // 100 - 200 = -100 and gives 100 by 100; enveloping takes Y = 200 - 100 = 100
                    // and gives 200 by 200.
                    if ((parent.Y * _aspectRatio < parent.X) ^ (_aspectMode == AspectMode.FitInParent))
                        sizeDelta.Y = parent.X / _aspectRatio - parent.Y;
                    else
                        sizeDelta.X = parent.Y * _aspectRatio - parent.X;
                    rt.Set(Vector2.Zero, Vector2.One, Vector2.Zero, sizeDelta);
                    break;
            }
        }
        finally
        {
            _updating = false;
        }
    }

    protected override void OnEnable() => UpdateRect();

    protected internal override void OnRectTransformDimensionsChange() => UpdateRect();

    protected internal override void OnTransformParentChanged() => UpdateRect();
}
