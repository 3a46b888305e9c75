using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets the four corner radii of a procedural image's free-corner modifier to shares of the element's height.</summary>
public sealed class FixProceduralFreeModifierPerDeviceDpi : AFixDimensionBasedOnDeviceDpi<ProceduralFreeModifier>
{
    internal Vector4 _radius;
    public Vector4 Radius { get => _radius; set => _radius = value; }

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _targetComponent!.Radius = _baseValue * OwnHeight * _radius;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? 1 / OwnHeight : 0;
}
