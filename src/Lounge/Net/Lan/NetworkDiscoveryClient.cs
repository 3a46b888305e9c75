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
    public const string BadTimeStampWarning = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Skipped a broadcast from {0}: its time stamp {1} is not a number";
    public const string ListFullWarning = "[NetworkDiscoveryClient.HandleReceivedServerInfo] Skipped a broadcast from {0}: {1} servers are known already";
    public const string ExpiredLog = "[NetworkDiscoveryClient] Server {0} ({1}) stopped advertising and was forgotten.";

    /// <summary>Senders kept at most; datagrams naming more addresses are not listed.</summary>
    public const int MaxKnownServers = 256;

    /// <summary>Seconds of game time after which a server that sent nothing more is forgotten (advertisers send every 2 s).</summary>
    public const float ServerExpirySeconds = 10f;

    internal NetworkDiscoveryConnectionManager? _networkDiscoveryConnectionManager;

    internal string _gameName = NetworkDiscoveryServer.DefaultGameName;

    /// <summary>Seconds of game time between two passes over the received datagrams, 0.1 to 10.</summary>
    internal float _msgProcessingInterval = 1f;

    private readonly List<ServerInfoObject> _discoveredServerInfoList = [];

    // Game time each known server was last heard from, by index in the list above.
    private readonly List<double> _lastHeard = [];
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
        ForgetSilentServers();
        _nextTime = (float)(Time.ScaledTime + _msgProcessingInterval);
    }

    private void HandleReceivedServerInfo(ServerInfoObject received)
    {
        if (!TryReadTime(received.timeStamp, out var time))
        {
            Log.Warning(BadTimeStampWarning, received.ipAddress, LogText.Quote(received.timeStamp));
            return;
        }
        var matched = false;
        for (var i = 0; i < _discoveredServerInfoList.Count; i++)
        {
            var known = _discoveredServerInfoList[i];
            if (known.ipAddress != received.ipAddress) continue;
            matched = true;
            _lastHeard[i] = Time.ScaledTime;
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
            Log.Warning(OtherGameWarning, LogText.Quote(received.gameName), _gameName);
            return;
        }
        if (_discoveredServerInfoList.Count >= MaxKnownServers)
        {
            Log.Warning(ListFullWarning, received.ipAddress, MaxKnownServers);
            return;
        }
        Log.Info(ReceivedLog, LogText.Quote(received.gameName), received.ipAddress, LogText.Quote(received.roomCode));
        _discoveredServerInfoList.Add(received);
        _lastHeard.Add(Time.ScaledTime);
    }

    private void ForgetSilentServers()
    {
        var now = Time.ScaledTime;
        for (var i = _discoveredServerInfoList.Count - 1; i >= 0; i--)
        {
            if (now - _lastHeard[i] < ServerExpirySeconds) continue;
            var gone = _discoveredServerInfoList[i];
            Log.Info(ExpiredLog, gone.ipAddress, LogText.Quote(gone.roomCode));
            _discoveredServerInfoList.RemoveAt(i);
            _lastHeard.RemoveAt(i);
        }
    }

    private static bool TryReadTime(string text, out double time) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out time) && double.IsFinite(time);
}
