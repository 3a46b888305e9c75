/*
 * Derives up to four layout sizes from one length, the base value times the parent's height, so
 * the widths follow that height too. The base class runs the setter on enable and when this
 * element's own rectangle changes size; the density-scaled argument is ignored. Without a live
 * target and parent, nothing is written.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a layout element's minimum and preferred sizes to factors of a share of a parent's height (a factor of 0 leaves that size alone).</summary>
public sealed class SetLayoutElementSizeByScreenPercentage : AFixDimensionBasedOnDeviceDpi<LayoutElement>
{
    internal RectTransform? _parentTransform;
    internal float _minWidth, _preferredWidth, _minHeight, _preferredHeight;
    public RectTransform? ParentTransform { get => _parentTransform; set => _parentTransform = value; }
    public float MinWidthFactor { get => _minWidth; set => _minWidth = value; }
    public float PreferredWidthFactor { get => _preferredWidth; set => _preferredWidth = value; }
    public float MinHeightFactor { get => _minHeight; set => _minHeight = value; }
    public float PreferredHeightFactor { get => _preferredHeight; set => _preferredHeight = value; }

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        if (!EngineObject.IsAlive(_parentTransform)) return;
        var p = _baseValue * _parentTransform.Rect.Height;
        var element = _targetComponent!;
        // With base value 0.5, a parent 800 high and factor 0.25, this gives 400 × 0.25 = 100.
        if (_minWidth > 0) element.MinWidth = p * _minWidth;
        if (_preferredWidth > 0) element.PreferredWidth = p * _preferredWidth;
        if (_minHeight > 0) element.MinHeight = p * _minHeight;
        if (_preferredHeight > 0) element.PreferredHeight = p * _preferredHeight;
    }

    /// <summary>
    /// The base value at which p is 1, so the factors themselves become the sizes.
    /// </summary>
    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : EngineObject.IsAlive(_parentTransform) && _parentTransform.Rect.Height > 0 ? 1 / _parentTransform.Rect.Height : 0;
}
