namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when the pointer dragging this object moved.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
