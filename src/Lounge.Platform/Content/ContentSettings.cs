namespace Lounge.Platform.Content;

/// <summary>
/// The content stand-in of one device: where its catalogue and cache are, where remote bundles come from, and the
/// injected latency and failures. Latency, network and failure values are read when each call is answered.
/// </summary>
public sealed class ContentSettings
{
    /// <summary>The catalogue shipped with the app: data/content/catalog.json beside the executable.</summary>
    public static string DefaultCatalogPath { get; } = Path.Combine(AppContext.BaseDirectory, "data", "content", "catalog.json");

    public string CatalogPath { get; set; } = DefaultCatalogPath;

    /// <summary>The bundle cache; null is cache/content under the device's persistent-data folder.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>
    /// Where remote bundles are fetched from until the app sets another (<see cref="Addressables.TrySetRemoteLoadPath"/>):
    /// an absolute http or https address or an absolute folder. Null takes the catalogue's own.
    /// </summary>
    public string? RemoteLoadPath { get; set; }

    /// <summary>Seconds of the device's unscaled clock before an answer (and before a download's first byte).</summary>
    public double LatencySeconds { get; set; }

    /// <summary>Whether the device reaches the content location now; while false every download fails.</summary>
    public Func<bool> IsOnline { get; set; } = static () => true;

    /// <summary>When set, every bundle download fails with this text.</summary>
    public string? DownloadError { get; set; }

    /// <summary>Bytes copied per frame from a local-folder content location, so a large bundle takes frames, not a stall.</summary>
    public int LocalCopyBytesPerFrame { get; set; } = 1 << 20;

    /// <summary>Seconds an HTTP download may go without a byte before it fails.</summary>
    public double HttpIdleTimeoutSeconds { get; set; } = 30;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(CatalogPath)) throw new ArgumentException("The content catalogue path must be set.", nameof(CatalogPath));
        if (!double.IsFinite(LatencySeconds) || LatencySeconds < 0) throw new ArgumentOutOfRangeException(nameof(LatencySeconds), LatencySeconds, "Latency must be 0 or more seconds.");
        if (LocalCopyBytesPerFrame <= 0) throw new ArgumentOutOfRangeException(nameof(LocalCopyBytesPerFrame), LocalCopyBytesPerFrame, "At least one byte per frame.");
        if (!double.IsFinite(HttpIdleTimeoutSeconds) || HttpIdleTimeoutSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(HttpIdleTimeoutSeconds), HttpIdleTimeoutSeconds, "The idle time-out must be positive.");
        ArgumentNullException.ThrowIfNull(IsOnline);
        if (RemoteLoadPath is not null && !ContentPaths.TryValidateRemoteLoadPath(RemoteLoadPath, out _, out var error))
            throw new ArgumentException(error, nameof(RemoteLoadPath));
    }
}
