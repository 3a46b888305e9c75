namespace Lounge.Services.Firebase;

/// <summary>A call that waited for Firebase; replaying it sends it through the service's normal operation again.</summary>
public abstract class FirebaseAnalyticsEvent
{
    public abstract void TriggerEvent(FirebaseAnalyticsService service);
}
