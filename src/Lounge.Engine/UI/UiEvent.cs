namespace Lounge.Engine.UI;

/// <summary>A list of listeners raised by a control (a button's click); a listener that throws is logged and the others still run.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Failed(e);
            }
        }
    }
}
