namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when a pointer was pressed over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
