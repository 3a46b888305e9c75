namespace Lounge.Engine.UI;

/// <summary>A list of listeners that receive a value (a toggle's new state); a listener that throws is logged and the others still run.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Failed(e);
            }
        }
    }
}
