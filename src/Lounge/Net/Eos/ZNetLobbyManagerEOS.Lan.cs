/*
 * Joins a room on the local network without asking the online service. TryJoinLobbyLocalDiscovery
 * looks the code up among the discovered servers, has TryGetAddressFromLanServerInfo split the
 * record's address, then sets up the LAN transport and starts the client. It shares the lobby id,
 * joined flag and events with the online join.
 */
using Lounge.Engine.Logging;
using Lounge.Net.Lan;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Net.Eos;

public sealed partial class ZNetLobbyManagerEOS
{
    public const string LanFoundLog = "[ZNetLobbyManagerEOS.TryJoinLobbyLocalDiscovery] Found ServerInfo at {0} with code: {1}";
    public const string LanJoiningLog = "[ZNetLobbyManagerEOS.TryJoinLobbyLocalDiscovery] Joining LAN lobby at {0} ({1})";
    public const string LanClientFailedError = "[ZNetLobbyManagerEOS.TryJoinLobbyLocalDiscovery] Failed to start the client connection.";
    public const string LanAddressError = "[ZNetLobbyManagerEOS.TryGetAddressFromServerInfo] Could not use LocalNetworkDiscovery IP Address: {0}";

    /// <summary>Joins a room found on the local network by its code (any case), over the LAN transport.</summary>
    public bool TryJoinLobbyLocalDiscovery(string? lobbyId)
    {
        var code = NormalizeLobbyCode(lobbyId);
        if (NetworkDiscoveryClient.DoesInstanceExist() is not { } discovery || !discovery.TryGetServerInfo(code, out var record) || record is null) return false;
        Log.Info(LanFoundLog, LogText.Quote(record.ipAddress), LogText.Quote(code));
        var port = record.port;
        // The record's port is the starting value and is replaced only if the address carries its
        // own. Up to this check no field is changed and no event raised, so a false result leaves
        // the manager as it was.
        if (!TryGetAddressFromLanServerInfo(record, out var address, ref port) || GetTransport<LanTransport>() is not { } lan) return false;
        _lobbyId = code;
        UseClientTransport<LanTransport>();
        // Address and port have to be in place before StartConnection, which takes no target of
        // its own.
        lan.ClientAddress = address!;
        lan.Port = port;
        _lobbyChangeInProgress = true;
        RaiseJoining(true, _lobbyId);
        Log.Info(LanJoiningLog, address, port);
        if (NetworkManager.Current is not { } network || !network.ClientManager.StartConnection())
        {
            Log.Error(LanClientFailedError);
            return false;
        }
        _joinedLobby = true;
        RaiseJoined(code, true, new ZNetResult(ZNetResultType.Success));
        return true;
    }

    /// <summary>The record's address, and its port when the address carries one ("a.b.c.d:port").</summary>
    public static bool TryGetAddressFromLanServerInfo(ServerInfoObject record, out string? address, ref ushort port)
    {
        address = null;
        try
        {
            var text = record.ipAddress;
            if (string.IsNullOrEmpty(text)) return false;
            if (!text.Contains(':', StringComparison.Ordinal))
            {
                address = text;
                return true;
            }
            var parts = text.Split(':');
            // Exactly one colon is accepted, so an IPv6 address is refused. Signs, spaces and
            // ports above 65535 fail to parse; address is then null and port unchanged.
            if (parts.Length != 2 || !ushort.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var parsed)) return false;
            address = parts[0];
            port = parsed;
            return true;
        }
        catch (Exception e)
        {
            // Even a null record ends here as a logged false, because it is first read inside the
            // try block.
            Log.Error(LanAddressError, e.Message);
            return false;
        }
    }
}
