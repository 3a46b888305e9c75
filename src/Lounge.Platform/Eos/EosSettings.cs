using Lounge.Engine;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos;

/// <summary>
/// How the current device's <see cref="EosManager"/> starts its platform: where the service is, where the
/// configuration file lies, and the device's latency and faults. Set them before the platform starts.
/// </summary>
public static class EosSettings
{
    private static readonly DeviceLocal<EosBackend?> s_backend = new();
    private static readonly DeviceLocal<string?> s_configFolder = new();
    private static readonly DeviceLocal<EosSimulation> s_simulation = new(() => new EosSimulation());

    /// <summary>The service to use; when null, a <see cref="SocketEosBackend"/> on 127.0.0.1 at the default port.</summary>
    public static EosBackend? Backend
    {
        get => s_backend.Value;
        set => s_backend.Value = value;
    }

    /// <summary>The folder holding the configuration file; the device's persistent-data folder when null.</summary>
    public static string? ConfigFolder
    {
        get => s_configFolder.Value;
        set => s_configFolder.Value = value;
    }

    /// <summary>The current device's latency and faults, used by the platform its manager starts.</summary>
    public static EosSimulation Simulation => s_simulation.Value;
}
