using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets the scale of an interface particle system to a share of the element's height.</summary>
public sealed class FixUiParticleScalePerDeviceDpi : AFixDimensionBasedOnDeviceDpi<UiParticleSystem>
{


    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.Scale = _baseValue * OwnHeight;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? _targetComponent!.Scale / OwnHeight : 0;
}
