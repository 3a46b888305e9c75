using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets the radius of a procedural image's uniform-corner modifier to a share of the element's height.</summary>
public sealed class FixProceduralUniformModifierPerDeviceDpi : AFixDimensionBasedOnDeviceDpi<ProceduralUniformModifier>
{


    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.Radius = _baseValue * OwnHeight;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? _targetComponent!.Radius / OwnHeight : 0;
}
