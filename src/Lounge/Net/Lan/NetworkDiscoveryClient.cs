using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Reachability;

namespace Lounge.Net.Lan;

/// <summary>
/// Listens for rooms on the local network: its connection's receiver queues the datagrams, and once every
/// <see cref="_msgProcessingInterval"/> seconds of game time the main thread turns them into known servers, one per
/// sender address.
/// </summary>
public sealed class NetworkDiscoveryClient : SingletonBehaviour<NetworkDiscoveryClient>
{
    public const string InvalidConnectionError = "[NetworkDiscoveryClient.Start] Connection is invalid!";
    public const string OtherGameWarning = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Aborting: Received a broadcast from a different game: {0} instead of {1}";
    public const string ReceivedLog = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Received ServerInfo broadcast from Game {0}. Server Info: {1} ({2})";
    public const string BadTimeStampWarning = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Skipped a broadcast from {0}: its time stamp \"{1}\" is not a number";
    public const string ListFullWarning = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Skipped a broadcast from {0}: {1} servers are known already";

    /// <summary>Senders kept at most; datagrams naming more addresses are not listed.</summary>
    public const int MaxKnownServers = 256;

    internal NetworkDiscoveryConnectionManager? _networkDiscoveryConnectionManager;

    internal string _gameName = NetworkDiscoveryServer.DefaultGameName;

    /// <summary>Seconds of game time between two passes over the received datagrams, 0.1 to 10.</summary>
    internal float _msgProcessingInterval = 1f;

    private readonly List<ServerInfoObject> _discoveredServerInfoList = [];
    private float _nextTime;

    public IReadOnlyList<ServerInfoObject> DiscoveredServers => _discoveredServerInfoList;

    /// <summary>The first known server whose room code equals <paramref name="roomCode"/>, ignoring case.</summary>
    public bool TryGetServerInfo(string roomCode, out ServerInfoObject? serverInfo)
    {
        serverInfo = _discoveredServerInfoList.Find(s => string.Equals(s.roomCode, roomCode, StringComparison.OrdinalIgnoreCase));
        return serverInfo is not null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(_networkDiscoveryConnectionManager)) _networkDiscoveryConnectionManager = GetComponent<NetworkDiscoveryConnectionManager>();
        _msgProcessingInterval = Math.Clamp(_msgProcessingInterval, 0.1f, 10f);
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        if (_networkDiscoveryConnectionManager?.Connection is { } connection && connection.IsUdpClientValid()) connection.StartReceiveThread();
        else Log.Error(InvalidConnectionError);
    }

    protected override void Update()
    {
        if (Time.ScaledTime < _nextTime) return;
        if (_networkDiscoveryConnectionManager?.Connection is not { } connection || !NetworkReachabilityReport.IsReachableViaLocalAreaNetwork) return;
        foreach (var record in connection.GetMessages()) HandleReceivedServerInfo(record);
        _nextTime = (float)(Time.ScaledTime + _msgProcessingInterval);
    }

    private void HandleReceivedServerInfo(ServerInfoObject received)
    {
        if (!TryReadTime(received.timeStamp, out var time))
        {
            Log.Warning(BadTimeStampWarning, received.ipAddress, received.timeStamp);
            return;
        }
        var matched = false;
        foreach (var known in _discoveredServerInfoList)
        {
            if (known.ipAddress != received.ipAddress) continue;
            matched = true;
            // A known record keeps its room code and port; a newer datagram refreshes its name and time.
            if (TryReadTime(known.timeStamp, out var knownTime) && knownTime < time)
            {
                known.gameName = received.gameName;
                known.timeStamp = received.timeStamp;
            }
        }
        if (matched) return;
        if (received.gameName != _gameName)
        {
            Log.Warning(OtherGameWarning, received.gameName, _gameName);
            return;
        }
        if (_discoveredServerInfoList.Count >= MaxKnownServers)
        {
            Log.Warning(ListFullWarning, received.ipAddress, MaxKnownServers);
            return;
        }
        Log.Info(ReceivedLog, received.gameName, received.ipAddress, received.roomCode);
        _discoveredServerInfoList.Add(received);
    }

    private static bool TryReadTime(string text, out double time) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out time) && double.IsFinite(time);
}
