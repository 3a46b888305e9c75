/*
 * Passes a number on to a canvas group as its alpha; without a live group, setting does nothing
 * and reading gives 0.
 */
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

/// <summary>Sets a canvas group's alpha.</summary>
public sealed class CanvasGroupAlphaFloatPlayableReceiver : Behaviour, IFloatPlayableReceiver
{
    internal CanvasGroup? _canvasGroup;
    private bool _initialized;

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public void SetFloatPlayableValue(float value)
    {
        if (!_canvasGroup) return;
        // Compares with the group's own alpha instead of a stored copy, so a change made elsewhere
        // is noticed and overwritten.
        if (_initialized && FloatTolerance.Approximately(value, _canvasGroup!.Alpha)) return;
        _canvasGroup!.Alpha = value;
        _initialized = true;
    }

    public float GetFloatPlayableValue() => _canvasGroup ? _canvasGroup!.Alpha : 0f;
}
