namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when cancel (Escape, gamepad East or a caller) while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
