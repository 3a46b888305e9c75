using Lounge.UI.Effects;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a rounded-corner graphic's radius to a share of the element's height.</summary>
public sealed class FixGraphicRoundedCornersRadiusBasedOnDeviceDpi : AFixShareOfOwnHeight<ZelkGraphicWithRoundedCorners>
{
    protected override float Length
    {
        get => _targetComponent!.Radius;
        set => _targetComponent!.Radius = value;
    }
}
