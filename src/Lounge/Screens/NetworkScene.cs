using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Net.Lan;
using Lounge.Party;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Screens;

/// <summary>
/// Builds a device's network objects once, kept across scene loads: the network manager serving the LAN and the
/// online services' relay, the version handshake, the network controller, the online-services login and lobby
/// manager, the LAN discovery, and the players' controllers.
/// </summary>
public static class NetworkScene
{
    public const string RootName = "Network";

    private static readonly DeviceLocal<NetworkSceneSettings> s_settings = new(static () => new NetworkSceneSettings());

    /// <summary>The current device's settings; change them before the scene is built.</summary>
    public static NetworkSceneSettings Settings => s_settings.Value;

    /// <summary>Builds the objects unless the device has them already; returns the network controller.</summary>
    public static ZNetNetworkController EnsureBuilt()
    {
        if (ZNetNetworkController.DoesInstanceExist() is { } existing) return existing;
        var settings = Settings;
        var root = new GameObject(RootName);
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
        var manager = root.AddComponent<NetworkManager>();
        var lan = new LanTransport { BindAddress = settings.LanBindAddress, ClientBindAddress = settings.LanBindAddress, Port = settings.LanPort };
        manager.Transport = new MultiTransport(lan, new EosRelayTransport());
        root.AddComponent<OnlineVersionAuthenticator>()._buildSettings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey);
        var provider = root.AddComponent<MultiplayerNetworkProvider>();
        var controller = root.AddComponent<ZNetNetworkController>();
        controller._networkProvider = provider;
        root.AddComponent<EOSBackendController>();
        root.AddComponent<ZNetEOS>();
        root.AddComponent<ZNetLobbyManagerEOS>();
        var discovery = root.AddComponent<NetworkDiscoveryConnectionManager>();
        discovery._bindAddress = settings.DiscoveryBindAddress;
        discovery._broadcastPort = settings.DiscoveryPort;
        discovery._bindPort = settings.DiscoveryBindPort;
        discovery._broadcastTargets = settings.BroadcastTargets is null ? null : [.. settings.BroadcastTargets];
        discovery._ownAddress = settings.OwnAddress;
        root.AddComponent<NetworkDiscoveryServer>()._networkDiscoveryConnectionManager = discovery;
        // A phone must know the host's game events: a broadcast of a type it has not registered counts as malformed,
        // and three of those end its connection in the middle of a game.
        root.AddComponent<Party.MiniGame.Phone.ClientHostEventsListener>();
        root.SetActive(true);
        PartyControllers.Build(manager);
        return controller;
    }
}
