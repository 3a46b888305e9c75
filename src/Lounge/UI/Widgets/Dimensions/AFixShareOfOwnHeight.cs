namespace Lounge.UI.Widgets.Dimensions;

/// <summary>A fixer that keeps one length of its target at a share (the base value) of the element's own height.</summary>
public abstract class AFixShareOfOwnHeight<T> : AFixDimensionBasedOnDeviceDpi<T> where T : class
{
    /// <summary>The target's length this fixer sets; read and written only while the target is alive.</summary>
    protected abstract float Length { get; set; }

    public override void SetObjectDimensionBasedOnDeviceDpi(float updatedDimension)
    {
        if (!HasTarget) return;
        Length = _baseValue * OwnHeight;
    }

    public override float GetObjectDimensionBasedOnDeviceDpi() => !HasTarget ? 0 : OwnHeight > 0 ? Length / OwnHeight : 0;
}
