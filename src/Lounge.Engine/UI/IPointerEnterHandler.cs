namespace Lounge.Engine.UI;

/// <summary>Receives a call when the pointer came over this object or a child.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
