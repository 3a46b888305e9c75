namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when the pointer came over this object or a child.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
