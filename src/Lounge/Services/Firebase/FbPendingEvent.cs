/*
 * Holds a design event's name and parameters until Firebase is available, then replays them
 * through TrackDesignEvent.
 */
namespace Lounge.Services.Firebase;

public sealed class FbPendingEvent(string eventName, Dictionary<string, object?>? parameters) : FirebaseAnalyticsEvent
{
    public string EventName { get; } = eventName;

    public Dictionary<string, object?>? Parameters { get; } = parameters;

    public override void TriggerEvent(FirebaseAnalyticsService service) => service.TrackDesignEvent(EventName, Parameters);
}
