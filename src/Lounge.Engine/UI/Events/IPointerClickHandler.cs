namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when the pointer was pressed and released over this object without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
