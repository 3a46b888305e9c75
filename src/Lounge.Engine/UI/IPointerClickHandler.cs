namespace Lounge.Engine.UI;

/// <summary>Receives a call when the pointer was pressed and released over this object without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
