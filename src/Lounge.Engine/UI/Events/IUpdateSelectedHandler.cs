namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when once a frame while this object is selected, before navigation (use the event to keep the keys).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
