namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when a navigation move while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
