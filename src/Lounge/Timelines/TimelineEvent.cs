using Lounge.Engine.Timelines;

namespace Lounge.Timelines;

/// <summary>A content-bound event with a timeline argument; raising it calls the listeners in order.</summary>
public sealed class TimelineEvent
{
    private readonly List<Action<TimelineAsset?>> _listeners = [];

    public void AddListener(Action<TimelineAsset?> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<TimelineAsset?> listener) => _listeners.Remove(listener);

    public void Invoke(TimelineAsset? timeline)
    {
        foreach (var listener in _listeners.ToArray()) listener(timeline);
    }
}
