namespace Lounge.Engine.UI.Events;

/// <summary>Receives a call when submit (Enter, gamepad South or a caller) while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
