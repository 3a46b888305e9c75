using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Firebase;

/// <summary>
/// The Firebase stand-in of one device: the machine-shared folder, latency, network and the injected outcomes.
/// Values are read when each call is answered.
/// </summary>
public sealed class FirebaseSettings : LocalCloudSettings
{
    /// <summary>What the dependency check answers.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>When set, the dependency check ends with a fault carrying this text instead of a status.</summary>
    public string? DependencyCheckError { get; set; }

    /// <summary>When set, every remote-config fetch that reaches the server fails with this text (reason Error).</summary>
    public string? FetchError { get; set; }

    /// <summary>When set, every activation fails with this text.</summary>
    public string? ActivateError { get; set; }

    /// <summary>Server fetches allowed per <see cref="FetchQuotaWindow"/> before fetches are throttled; 0 = no limit.</summary>
    public int FetchQuota { get; set; }

    public TimeSpan FetchQuotaWindow { get; set; } = TimeSpan.FromHours(1);
}
