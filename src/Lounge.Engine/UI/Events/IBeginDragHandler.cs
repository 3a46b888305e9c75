namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when a drag of this object began (the pointer moved past the threshold).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
