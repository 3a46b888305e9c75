namespace Lounge.Engine.UI;

/// <summary>Receives a call when this object stopped being the selected object.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
