using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Sets a layout group's padding to the content's four sides scaled by a share of the element's height.</summary>
public sealed class FixLayoutGroupPaddingPerDeviceDpi : AFixDimensionBasedOnDeviceDpi<HorizontalOrVerticalLayoutGroup>
{
    internal RectOffset _padding;
    public RectOffset Padding { get => _padding; set => _padding = value; }

    // In single precision, as the values are stored: a product of exactly 2.5 goes to 2.
    private static int Side(float share, int side) => (int)MathF.Round(share * side, MidpointRounding.ToEven);

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        var share = _baseValue * OwnHeight;
        _targetComponent!.Padding = new RectOffset(Side(share, _padding.Left), Side(share, _padding.Right), Side(share, _padding.Top), Side(share, _padding.Bottom));
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? 1 / OwnHeight : 0;
}
