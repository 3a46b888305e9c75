using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.StoreReview;

/// <summary>
/// The store's in-app review on the current device: ask for the review information, then launch one flow with it.
/// Both answer in a later frame after <see cref="LatencySeconds"/>; nothing is shown here, each launch is counted.
/// </summary>
public sealed class ReviewManager
{
    /// <summary>When set, requests for the review information fail with this code.</summary>
    public static ReviewErrorCode RequestError { get => s_requestError.Value; set => s_requestError.Value = value; }

    /// <summary>When set, launches fail with this code.</summary>
    public static ReviewErrorCode LaunchError { get => s_launchError.Value; set => s_launchError.Value = value; }

    public static double LatencySeconds { get => s_latency.Value; set => s_latency.Value = value; }

    /// <summary>Flows launched on the current device.</summary>
    public static int LaunchedFlows => s_launched.Value;

    private static readonly DeviceLocal<ReviewErrorCode> s_requestError = new();
    private static readonly DeviceLocal<ReviewErrorCode> s_launchError = new();
    private static readonly DeviceLocal<double> s_latency = new();
    private static readonly DeviceLocal<int> s_launched = new();

    public void RequestReviewFlow(Action<ReviewInfo?, ReviewErrorCode> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var error = RequestError;
        DeferredAnswer.Post(LatencySeconds, () => callback(error == ReviewErrorCode.NoError ? new ReviewInfo() : null, error));
    }

    public void LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode> callback)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(callback);
        var error = LaunchError;
        DeferredAnswer.Post(LatencySeconds, () =>
        {
            if (error == ReviewErrorCode.NoError) s_launched.Value++;
            callback(error);
        });
    }
}
