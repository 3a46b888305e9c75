using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk;

/// <summary>How a device's platform starts.</summary>
public sealed class PlatformOptions
{
    /// <summary>Full path of the configuration file ("eos_android_config.json").</summary>
    public required string ConfigFilePath { get; init; }

    /// <summary>Where the service is reached.</summary>
    public required EosBackend Backend { get; init; }

    /// <summary>Where the device identity is kept; the device's persistent-data folder when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Latency and faults for this platform; a fresh one (no latency, no faults) when null.</summary>
    public EosSimulation? Simulation { get; init; }

    /// <summary>
    /// Seconds on the device's unscaled clock after which a request the socket service has not answered is answered
    /// <see cref="Result.TimedOut"/>. The in-process service always answers.
    /// </summary>
    public double RequestTimeoutSeconds { get; init; } = 15;
}
