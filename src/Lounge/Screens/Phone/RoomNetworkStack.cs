using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Party;
using Lounge.Platform.Networking;

namespace Lounge.Screens.Phone;

/// <summary>
/// A device's room networking as its scene holds it, kept across scene loads: the network manager over the LAN
/// transport and the online services' relay, the version handshake, the provider and controller, the device login,
/// the lobby manager, and the party's players and queues.
/// </summary>
public sealed record RoomNetworkStack(
    GameObject Root, NetworkManager Manager, ZNetNetworkController Controller, EOSBackendController Login,
    ZNetLobbyManagerEOS Lobby, LanTransport Lan, EosRelayTransport Relay, GameObject Party)
{
    /// <summary>
    /// Builds the stack inactive, sets its fields, then activates it. The LAN transport's addresses are the caller's
    /// (tests and the app's phones bind loopback); the online version comes from the build settings.
    /// </summary>
    public static RoomNetworkStack Build(ZelkBuildSettings? buildSettings, LanTransport lan)
    {
        var root = new GameObject("RoomNetwork");
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
        var manager = root.AddComponent<NetworkManager>();
        var relay = new EosRelayTransport();
        manager.Transport = new MultiTransport(lan, relay);
        var settings = buildSettings ?? DataAsset.Create<ZelkBuildSettings>();
        root.AddComponent<OnlineVersionAuthenticator>()._buildSettings = settings;
        var provider = root.AddComponent<MultiplayerNetworkProvider>();
        var controller = root.AddComponent<ZNetNetworkController>();
        controller._networkProvider = provider;
        var login = root.AddComponent<EOSBackendController>();
        var lobby = root.AddComponent<ZNetLobbyManagerEOS>();
        root.SetActive(true);
        var party = PartyControllers.Build(manager);
        return new RoomNetworkStack(root, manager, controller, login, lobby, lan, relay, party);
    }
}
