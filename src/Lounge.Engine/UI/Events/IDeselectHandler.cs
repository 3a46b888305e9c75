namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when this object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
