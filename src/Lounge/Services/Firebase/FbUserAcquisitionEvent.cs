/*
 * Holds a user-acquisition record until Firebase is available; TrackUserAcquisitionEvent turns it
 * into parameters only on replay.
 */
using Lounge.Services.Analytics;

namespace Lounge.Services.Firebase;

public sealed class FbUserAcquisitionEvent(UserAcquisitionAnalyticsEvent userAcquisitionEvent) : FirebaseAnalyticsEvent
{
    public UserAcquisitionAnalyticsEvent UserAcquisitionEvent { get; } = userAcquisitionEvent;

    public override void TriggerEvent(FirebaseAnalyticsService service) => service.TrackUserAcquisitionEvent(UserAcquisitionEvent);
}
