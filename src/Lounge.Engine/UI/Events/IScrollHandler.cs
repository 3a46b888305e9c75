namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when the wheel turned over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
