/*
 * Applies one number as the local scale of a separately assigned transform, on the enabled axes
 * only. The last applied number is kept, both to skip near repeats and to answer
 * GetFloatPlayableValue, which gives 1 until a value has been applied.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

/// <summary>Sets the chosen axes of a transform's local scale.</summary>
public sealed class TransformScalePlayableReceiver : Behaviour, IFloatPlayableReceiver
{
    public const string NoTargetWarning = "[TransformScalePlayableReceiver] No target transform to scale to {0} on {1}.";

    private bool _initialized;
    internal Transform? _transform;
    internal bool _scaleX = true;
    internal bool _scaleY = true;
    internal bool _scaleZ = true;
    private float _lastScale = 1f;

    public void SetTargetTransform(Transform transform) => _transform = transform;

    /// <summary>Chooses the scaled axes (content).</summary>
    public void SetAxes(bool x, bool y, bool z) => (_scaleX, _scaleY, _scaleZ) = (x, y, z);

    public void SetFloatPlayableValue(float value)
    {
        if (_transform is null || !_transform)
        {
            Log.Warning(NoTargetWarning, value, GameObject.Name);
            return;
        }
        // Compares with the last number applied, not with the transform, so a scale changed
        // elsewhere stays until a different number arrives.
        if (_initialized && FloatTolerance.Approximately(value, _lastScale)) return;
        var scale = _transform.LocalScale;
        // Disabled axes keep their present scale: with Y off, scale (1, 2, 1) and value 3 give (3,
        // 2, 3).
        _transform.LocalScale = new System.Numerics.Vector3(_scaleX ? value : scale.X, _scaleY ? value : scale.Y, _scaleZ ? value : scale.Z);
        _lastScale = value;
        _initialized = true;
    }

    public float GetFloatPlayableValue() => _lastScale;
}
