using Lounge.UI.Effects;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets the radius of a procedural image's one-edge modifier to a share of the element's height.</summary>
public sealed class FixProceduralOnlyOneEdgeModifierPerDeviceDpi : AFixShareOfOwnHeight<ProceduralOnlyOneEdgeModifier>
{
    protected override float Length
    {
        get => _targetComponent!.Radius;
        set => _targetComponent!.Radius = value;
    }
}
