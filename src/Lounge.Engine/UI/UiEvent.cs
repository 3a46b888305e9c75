using Lounge.Engine.Logging;

namespace Lounge.Engine.UI;

/// <summary>
/// A list of listeners raised by a control (a button's click). A listener that throws is logged and the others
/// still run; listeners added or removed while it is raised take effect from the next raise. A copied object
/// starts with no listeners.
/// </summary>
public sealed class UiEvent
{
    internal const string ListenerFailedText = "[UiEvent.Invoke] A listener failed: ";

    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the most recently added occurrence of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(ListenerFailedText + e.Message, e);
            }
        }
    }
}
