using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a procedural image's border width to a share of the element's height.</summary>
public sealed class FixProceduralBorderWidthPerDeviceDpi : AFixDimensionBasedOnDeviceDpi<ProceduralImage>
{


    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.BorderWidth = _baseValue * OwnHeight;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? _targetComponent!.BorderWidth / OwnHeight : 0;
}
