using Lounge.UI.Effects;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a procedural image's border width to a share of the element's height.</summary>
public sealed class FixProceduralBorderWidthPerDeviceDpi : AFixShareOfOwnHeight<ProceduralImage>
{
    protected override float Length
    {
        get => _targetComponent!.BorderWidth;
        set => _targetComponent!.BorderWidth = value;
    }
}
