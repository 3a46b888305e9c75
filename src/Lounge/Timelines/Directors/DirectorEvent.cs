using Lounge.Engine.Timelines;

namespace Lounge.Timelines.Directors;

/// <summary>A content-bound event with the director as its argument; raising it calls the listeners in order.</summary>
public sealed class DirectorEvent
{
    private readonly List<Action<PlayableDirector?>> _listeners = [];

    public void AddListener(Action<PlayableDirector?> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<PlayableDirector?> listener) => _listeners.Remove(listener);

    public void Invoke(PlayableDirector? director)
    {
        foreach (var listener in _listeners.ToArray()) listener(director);
    }
}
