/*
 * Sizes an input field's text from the available height: the base class calls the setter on enable
 * and on resize, and the density-scaled argument it passes is ignored.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets an input field's point size to a share of the element's height, or of the screen's.</summary>
public sealed class FixTextInputFieldPointSizeBasedOnAvailableHeight : AFixDimensionBasedOnDeviceDpi<InputField>
{
    internal bool _useScreenHeight;
    public bool UseScreenHeight { get => _useScreenHeight; set => _useScreenHeight = value; }

    private float Available => _useScreenHeight ? Screen.Height : OwnHeight;
    public override bool MustUseInverseValue => true;

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.PointSize = _baseValue * Available;
    }

    /// <summary>
    /// Inverse of the setter: point size 20 in a height of 40 gives 0.5, and a height of 0 gives 0
    /// instead of dividing by it.
    /// </summary>
    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : Available > 0 ? _targetComponent!.PointSize / Available : 0;
}
