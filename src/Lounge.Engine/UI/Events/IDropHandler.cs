namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when a drag ended over this object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
