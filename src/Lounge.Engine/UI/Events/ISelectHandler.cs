namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when this object became the selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
