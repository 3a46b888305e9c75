namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when the pointer that pressed this object was released (anywhere).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
