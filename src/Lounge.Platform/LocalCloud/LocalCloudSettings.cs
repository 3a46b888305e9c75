namespace Lounge.Platform.LocalCloud;

/// <summary>
/// What every local vendor stand-in is told: where the machine-shared state lives, which installation this
/// device is, how long answers take and whether the network is there. Read at each call, so a test may change a
/// value between calls.
/// </summary>
public abstract class LocalCloudSettings
{
    /// <summary>The machine-wide default: one folder that every process of this user on this machine shares.</summary>
    public static string DefaultRootFolder { get; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Lounge", "cloud");

    /// <summary>The folder that holds every stand-in's state (each keeps its own subfolder).</summary>
    public string RootFolder { get; set; } = DefaultRootFolder;

    /// <summary>This installation's identity; null or empty takes the device's unique id.</summary>
    public string? InstallationId { get; set; }

    /// <summary>Seconds of the device's unscaled clock between a call and its answer.</summary>
    public double LatencySeconds { get; set; } = 0.25;

    /// <summary>Whether the device can reach the vendor now; a reachability check plugs in here.</summary>
    public Func<bool> IsOnline { get; set; } = static () => true;

    /// <summary>The wall clock for stored UTC times (records, fetch times, throttling windows).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(RootFolder)) throw new ArgumentException("The stand-in's root folder must be set.", nameof(RootFolder));
        if (double.IsNaN(LatencySeconds) || LatencySeconds < 0) throw new ArgumentOutOfRangeException(nameof(LatencySeconds), "Latency must be 0 or more seconds.");
        ArgumentNullException.ThrowIfNull(IsOnline);
        ArgumentNullException.ThrowIfNull(Time);
    }
}
