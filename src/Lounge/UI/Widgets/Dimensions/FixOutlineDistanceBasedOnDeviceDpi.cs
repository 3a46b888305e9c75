using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Effects;
using Lounge.UI.Layout;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>Scales an outline effect's distance with the screen density, inversely, by default never below the authored distance.</summary>
public sealed class FixOutlineDistanceBasedOnDeviceDpi : AFixDimensionBasedOnDeviceDpi<UiOutline>
{
    internal Vector2 _baseEffectDistance = new(1, -1);
    internal bool _useBaseEffectDistanceAsMinimumValue = true;
    internal float _currentValue = 1;
    public Vector2 BaseEffectDistance { get => _baseEffectDistance; set => _baseEffectDistance = value; }
    public bool UseBaseEffectDistanceAsMinimumValue { get => _useBaseEffectDistanceAsMinimumValue; set => _useBaseEffectDistanceAsMinimumValue = value; }

    /// <summary>One axis scaled, its magnitude raised to the base's when asked, keeping the scaled sign (0 counts as positive).</summary>
    private float Axis(float baseDistance, float v)
    {
        var a = baseDistance * v;
        if (!_useBaseEffectDistanceAsMinimumValue) return a;
        var magnitude = MathF.Max(MathF.Abs(a), MathF.Abs(baseDistance));
        return a < 0 ? -magnitude : magnitude;
    }
    public override bool MustUseInverseValue => true;

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        _currentValue = updatedDimension;
        _targetComponent!.EffectDistance = new Vector2(Axis(_baseEffectDistance.X, updatedDimension), Axis(_baseEffectDistance.Y, updatedDimension));
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : _currentValue;
}
