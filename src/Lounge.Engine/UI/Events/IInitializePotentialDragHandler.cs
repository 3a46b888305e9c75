namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when a press that may become a drag of this object began.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
