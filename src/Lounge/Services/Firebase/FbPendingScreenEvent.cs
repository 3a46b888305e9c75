/*
 * Holds a screen view until Firebase is available; TrackScreenOpened adds the screen name to the
 * parameters only on replay.
 */
namespace Lounge.Services.Firebase;

public sealed class FbPendingScreenEvent(string screenName, Dictionary<string, object?>? parameters) : FirebaseAnalyticsEvent
{
    public string ScreenName { get; } = screenName;

    public Dictionary<string, object?>? Parameters { get; } = parameters;

    public override void TriggerEvent(FirebaseAnalyticsService service) => service.TrackScreenOpened(ScreenName, Parameters);
}
