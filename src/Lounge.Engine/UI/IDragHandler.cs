namespace Lounge.Engine.UI;

/// <summary>Receives a call when the pointer dragging this object moved.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
