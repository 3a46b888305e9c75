using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Scales an image's pixels-per-unit multiplier with the screen density, never above a ceiling (latched from the first value when it starts at 0).</summary>
public sealed class FixImageDimensionBasedOnDeviceDpi : AFixDimensionBasedOnDeviceDpi<Image>
{
    internal float _maxPpiMultiplier;
    public float MaxPpiMultiplier { get => _maxPpiMultiplier; set => _maxPpiMultiplier = value; }

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        if (_maxPpiMultiplier == 0) _maxPpiMultiplier = updatedDimension;
        _targetComponent!.PixelsPerUnitMultiplier = MathF.Min(_maxPpiMultiplier, updatedDimension);
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : _targetComponent!.PixelsPerUnitMultiplier;
}
