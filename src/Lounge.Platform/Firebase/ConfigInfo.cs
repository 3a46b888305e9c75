namespace Lounge.Platform.Firebase;

/// <summary>A snapshot of the last fetch: its status, why it failed, the last successful fetch and the throttle's end (UTC).</summary>
public sealed record ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);
