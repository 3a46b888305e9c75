using Lounge.Engine;

namespace Lounge.Services.Backend;

/// <summary>Development switches of the backend; the product reads both flags as false whatever the asset holds.</summary>
public sealed class BackendDebugSettings : DataAsset
{
    internal bool _simulateCantReachServer;
    internal bool _useDeviceIdOverride;
    internal string _overrideDeviceId = "";

    public bool SimulateCantReachServer => false;

    public bool UseDeviceIdOverride => false;

    public string OverrideDeviceId => _overrideDeviceId;

    /// <summary>The editor action: fills the override with a new GUID.</summary>
    public void GenerateRandomDeviceId() => _overrideDeviceId = Guid.NewGuid().ToString();
}
