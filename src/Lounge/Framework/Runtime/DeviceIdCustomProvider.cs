using Lounge.Engine;

namespace Lounge.Framework.Runtime;

/// <summary>A source of the device identifier that may replace the system's; asked in order by the device-id controller.</summary>
public abstract class DeviceIdCustomProvider : DataAsset
{
    /// <summary>True with the id this provider supplies; false to let the next provider (or the system id) answer.</summary>
    public virtual bool TryGetDeviceId(string originalDeviceId, out string deviceId)
    {
        deviceId = "";
        return false;
    }
}
