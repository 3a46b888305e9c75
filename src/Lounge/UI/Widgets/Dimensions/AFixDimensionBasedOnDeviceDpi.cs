using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Widgets.Dimensions;

/// <summary>
/// Keeps one value of a component on the same object right on every device: scaled from the screen density so that
/// a value authored on a reference screen keeps its physical size, or (height-driven members) taken from the
/// element's own height. Refreshes when enabled and whenever its rectangle changes size.
/// </summary>
public abstract class AFixDimensionBasedOnDeviceDpi<T> : UIBehaviour where T : class
{
    public const float ReferencePpi = 458;

    internal T? _targetComponent;
    internal float _baseValue;
    internal float _baseValueReferencePPI = ReferencePpi;
    internal bool _roundToClosedMultipleOf;
    internal int _multiple = 4;

    public T? TargetComponent { get => _targetComponent; set => _targetComponent = value; }
    public float BaseValue { get => _baseValue; set => _baseValue = value; }
    public float BaseValueReferencePPI { get => _baseValueReferencePPI; set => _baseValueReferencePPI = value; }
    public bool RoundToClosedMultipleOf { get => _roundToClosedMultipleOf; set => _roundToClosedMultipleOf = value; }
    public int Multiple { get => _multiple; set => _multiple = value; }

    public virtual bool MustUseInverseValue => false;

    /// <summary>
    /// Computes the density-scaled value and writes it. A screen that reports no density (0 or less) counts as
    /// the reference screen, so the authored value stands instead of an infinite one.
    /// </summary>
    public virtual void RefreshObjectValue()
    {
        var density = Screen.Dpi;
        if (!(density > 0) || !float.IsFinite(density)) density = _baseValueReferencePPI;
        var v = MustUseInverseValue ? _baseValueReferencePPI / density * _baseValue : density / _baseValueReferencePPI * _baseValue;
        if (_roundToClosedMultipleOf) v = GetClosestMultipleOf(_multiple, v);
        SetObjectDimensionBasedOnDeviceDpi(v);
    }

    /// <summary>The target's current value in the units of the base value (to derive it from an element that looks right).</summary>
    public abstract float GetObjectDimensionBasedOnDeviceDpi();

    public abstract void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension);

    /// <summary>The multiple of <paramref name="multiple"/> nearest <paramref name="valueToRound"/>; an exact half goes toward zero.</summary>
    public static int GetClosestMultipleOf(int multiple, float valueToRound)
    {
        if (multiple == 0) return (int)MathF.Round(valueToRound, MidpointRounding.ToEven);
        var r = valueToRound % multiple;
        var y = r > multiple / 2f ? valueToRound - r + multiple : valueToRound - r;
        return (int)MathF.Round(y, MidpointRounding.ToEven);
    }

    /// <summary>The height of this object's rectangle.</summary>
    protected float OwnHeight => RectTransform.Rect.Height;

    /// <summary>A target that is set and not destroyed (an engine object must also be alive).</summary>
    protected bool HasTarget => _targetComponent is not null && (_targetComponent is not EngineObject o || EngineObject.IsAlive(o));

    protected override void OnEnable()
    {
        RefreshObjectValue();
        base.OnEnable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActiveAndEnabled) RefreshObjectValue();
    }
}
