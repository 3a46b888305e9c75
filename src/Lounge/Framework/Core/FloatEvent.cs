namespace Lounge.Framework.Core;

/// <summary>A content-bound event with one float argument; raising it calls the listeners in order.</summary>
public sealed class FloatEvent
{
    private readonly List<Action<float>> _listeners = [];

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void Invoke(float value)
    {
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
