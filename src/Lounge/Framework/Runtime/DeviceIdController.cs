using Lounge.Framework.Core;

namespace Lounge.Framework.Runtime;

/// <summary>
/// The device identifier the backend signs in with: the first custom provider that supplies one, else the system's
/// unique device identifier.
/// </summary>
public sealed class DeviceIdController : SingletonBehaviour<DeviceIdController>
{
    /// <summary>Tried in order (set by the scene's builder).</summary>
    public List<DeviceIdCustomProvider?> customProviders = [];

    public string DeviceId
    {
        get
        {
            var system = SystemDeviceId;
            foreach (var provider in customProviders)
                if (provider is not null && provider.TryGetDeviceId(system, out var id)) return id;
            return system;
        }
    }

    /// <summary>The system's unique identifier of this device.</summary>
    public string SystemDeviceId => Runtime.Facts.UniqueId;
}
