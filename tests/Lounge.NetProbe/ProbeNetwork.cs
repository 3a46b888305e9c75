using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.NetProbe;

/// <summary>The network objects of a probe that joins a host over the LAN transport on 127.0.0.1.</summary>
internal static class ProbeNetwork
{
    /// <summary>Builds and activates the objects on the current device; the caller starts the client.</summary>
    public static (NetworkManager Manager, ZNetNetworkController Controller) BuildLanClient(int port, string version)
    {
        var root = new GameObject("Network");
        root.SetActive(false);
        var manager = root.AddComponent<NetworkManager>();
        manager.Transport = new LanTransport { ClientBindAddress = "127.0.0.1", ClientAddress = "127.0.0.1", Port = (ushort)port };
        var settings = DataAsset.Create<ZelkBuildSettings>();
        settings.OnlineVersion = version;
        root.AddComponent<OnlineVersionAuthenticator>()._buildSettings = settings;
        var provider = root.AddComponent<MultiplayerNetworkProvider>();
        var controller = root.AddComponent<ZNetNetworkController>();
        controller._networkProvider = provider;
        root.SetActive(true);
        return (manager, controller);
    }
}
