using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Tracking;

/// <summary>The system's answer to the tracking-permission question.</summary>
public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

/// <summary>
/// The operating system's tracking-permission request on the current device. The person's answer is what
/// <see cref="Answer"/> says (tests set yes, no or not determined); it arrives in a later frame.
/// </summary>
public static class TrackingTransparency
{
    private static readonly DeviceLocal<TrackingAuthorizationStatus> s_status = new();
    private static readonly DeviceLocal<TrackingAuthorizationStatus> s_answer = new();
    private static readonly DeviceLocal<double> s_latency = new();
    private static readonly DeviceLocal<int> s_requests = new();

    /// <summary>The current status; not determined until a request was answered.</summary>
    public static TrackingAuthorizationStatus Status => s_status.Value;

    /// <summary>What the person answers the next request with.</summary>
    public static TrackingAuthorizationStatus Answer { get => s_answer.Value; set => s_answer.Value = value; }

    public static double LatencySeconds { get => s_latency.Value; set => s_latency.Value = value; }

    /// <summary>Requests made on this device.</summary>
    public static int Requests => s_requests.Value;

    /// <summary>Asks once: a status other than not determined is answered again without asking.</summary>
    public static void RequestTrackingAuthorization(Action<TrackingAuthorizationStatus>? callback)
    {
        s_requests.Value++;
        DeferredAnswer.Post(LatencySeconds, () =>
        {
            if (s_status.Value == TrackingAuthorizationStatus.NotDetermined) s_status.Value = s_answer.Value;
            callback?.Invoke(s_status.Value);
        });
    }
}
