/*
 * Checks that a host announces its room on the LAN only once its lobby is served on the relay. A
 * plain UDP socket on loopback plays the listening phone and receives the real datagram.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lounge.Engine;
using Lounge.Net.Lan;
using Lounge.Platform.Networking.Transports;
namespace Lounge.Tests.Net.Eos;

public sealed class LobbyAdvertisingTests
{
    [Fact]
    public void A_host_advertises_its_room_and_lan_port_once_its_lobby_is_served_on_the_relay()
    {
        using var rig = new LobbyRig(seed: 2290);
        using var receiver = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which is then handed to the broadcaster.
        receiver.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var host = rig.Add("host", phone: false);
        var advertiser = host.Run(() =>
        {
            var go = new GameObject("NetworkDiscovery");
            // The object stays inactive while its fields are set, so the components do not wake
            // with their default addresses and ports.
            go.SetActive(false);
            var manager = go.AddComponent<NetworkDiscoveryConnectionManager>();
            manager._broadcastPort = ((IPEndPoint)receiver.LocalEndPoint!).Port;
            manager._bindPort = 0;
            manager._bindAddress = "127.0.0.1";
            manager._broadcastTargets = ["127.0.0.1"];
            manager._ownAddress = "127.0.0.1";
            var server = go.AddComponent<NetworkDiscoveryServer>();
            go.SetActive(true);
            return server;
        });
        rig.Harness.Frame();
        // Being logged in is not enough to start broadcasting.
        Assert.False(advertiser.IsBroadcasting);

        host.Run(() => host.Lobby.CreateLobby(64, null, null));
        rig.Harness.RunUntilOrFail(() => host.Relay.ServerState == LocalConnectionState.Started, "the relay server");
        var code = host.Lobby.LobbyId!;
        rig.Harness.RunUntilOrFail(() => receiver.Available > 0, "a datagram");
        var buffer = new byte[2048];
        var text = Encoding.UTF8.GetString(buffer, 0, receiver.Receive(buffer));
        // Only the start of the text is compared, because the time stamp's value differs between
        // runs.
        Assert.StartsWith($"{{\"gameName\":\"QX\",\"roomCode\":\"{code}\",\"ipAddress\":\"127.0.0.1\",\"port\":{host.Lan.LocalPort},\"timeStamp\":\"", text);
        Assert.Equal(code, advertiser.LobbyId);
    }
}
