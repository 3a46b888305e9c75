using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a layout group's spacing from the screen density, inversely (a denser screen gets less spacing in canvas units).</summary>
public sealed class FixLayoutGroupSpacingBasedOnDeviceDpi : AFixDimensionBasedOnDeviceDpi<HorizontalOrVerticalLayoutGroup>
{

    public override bool MustUseInverseValue => true;

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.Spacing = updatedDimension;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : _targetComponent!.Spacing;
}
