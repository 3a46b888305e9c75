/*
 * Keeps one combined delegate per event name on the singleton. StartListening creates the map if
 * needed and appends, StopListening removes, and TriggerEvent calls the listeners synchronously in
 * the order they were added. Names are case-sensitive.
 */
using Lounge.Framework.Core;

namespace Lounge.Framework.Runtime;

/// <summary>A bus of named events without arguments; <see cref="Init"/> makes its map before the first use.</summary>
public sealed class EventManager : SingletonBehaviour<EventManager>
{
    private Dictionary<string, Action>? _eventDictionary;

    public void Init() => _eventDictionary ??= new Dictionary<string, Action>(StringComparer.Ordinal);

    public static void StartListening(string eventName, Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var manager = Instance;
        if (manager is null) return;
        manager.Init();
        var map = manager._eventDictionary!;
        // Adding the same listener twice makes it run twice and need two removals.
        map[eventName] = map.TryGetValue(eventName, out var existing) ? existing + listener : listener;
    }

    public static void StopListening(string eventName, Action listener)
    {
        var manager = DoesInstanceExist();
        if (manager?._eventDictionary is not { } map || !map.TryGetValue(eventName, out var existing)) return;
        // Subtraction removes the last matching entry and gives null when none remain, so the name
        // is dropped.
        var rest = existing - listener;
        if (rest is null) map.Remove(eventName);
        else map[eventName] = rest;
    }

    public static void TriggerEvent(string eventName)
    {
        var manager = Instance;
        // An exception from one listener skips those after it and reaches the caller.
        if (manager?._eventDictionary is { } map && map.TryGetValue(eventName, out var handlers)) handlers();
    }
}
