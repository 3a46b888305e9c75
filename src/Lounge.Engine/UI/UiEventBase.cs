namespace Lounge.Engine.UI;

/// <summary>
/// The listener list of <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>: changes made while the event is raised
/// take effect from the next raise. A copied object starts with no listeners.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    internal const string ListenerFailedText = "[UiEvent.Invoke] A listener failed: ";

    private protected TDelegate[] Listeners = [];

    public int ListenerCount => Listeners.Length;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listeners = [.. Listeners, listener];
    }

    /// <summary>Removes the most recently added occurrence of the listener.</summary>
    public void RemoveListener(TDelegate listener)
    {
        var i = Array.LastIndexOf(Listeners, listener);
        if (i < 0) return;
        Listeners = [.. Listeners.AsSpan(0, i), .. Listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => Listeners = [];

    private protected static void Failed(Exception e) => Logging.Log.Exception(ListenerFailedText + e.Message, e);
}
