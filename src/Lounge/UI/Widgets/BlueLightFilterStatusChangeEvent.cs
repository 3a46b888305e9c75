using Lounge.Engine.UI;

namespace Lounge.UI.Widgets;

/// <summary>Raised with the user's choice whenever <see cref="BlueLightFilterManager.EnableBlueLightFilter"/> is set.</summary>
public sealed class BlueLightFilterStatusChangeEvent
{
    private readonly UiEvent<bool> _listeners = new();

    public void AddListener(Action<bool> listener) => _listeners.AddListener(listener);

    public void RemoveListener(Action<bool> listener) => _listeners.RemoveListener(listener);

    public void Invoke(bool enabled) => _listeners.Invoke(enabled);
}
