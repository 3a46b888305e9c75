/*
 * Forwards a number to listeners through an event, leaving out repeats that are nearly equal to
 * the last one; the first value is raised even when it is 0.
 */
using Lounge.Engine;
using Lounge.Framework.Core;

namespace Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

/// <summary>Raises a content-bound event with every new value.</summary>
public sealed class GenericFloatPlayableReceiver : Behaviour, IFloatPlayableReceiver
{
    internal readonly FloatEvent _floatChangedEvent = new();
    private float _currentValue;
    private bool _initialized;

    public FloatEvent FloatChangedEvent => _floatChangedEvent;

    public void SetFloatPlayableValue(float value)
    {
        if (_initialized && FloatTolerance.Approximately(value, _currentValue)) return;
        // State is updated before the event, so a listener reading the value back gets the new
        // one.
        _currentValue = value;
        _initialized = true;
        _floatChangedEvent.Invoke(value);
    }

    public float GetFloatPlayableValue() => _currentValue;
}
