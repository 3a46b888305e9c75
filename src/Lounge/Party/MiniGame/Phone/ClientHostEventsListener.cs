/*
 * Subscribes to the host's game event broadcast on start and unsubscribes on destruction. Each
 * message is mapped to an event name and, for some events, a user property and a statistic, which
 * then go to the analytics and statistics controllers. Either controller may be absent, and its
 * part is then skipped.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Services.Analytics;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Phone;

/// <summary>
/// Phone: turns the host's game events into the phone's own analytics events, user properties and statistics,
/// so a phone's play is counted although the game runs on the host. Each counted event adds 2.
/// </summary>
public sealed class ClientHostEventsListener : Behaviour
{
    public const string NotClientError = "[ClientHostEventsListener.OnGameEventOnHost] Aborting: This method can only be called from a client.";
    public const string HostPlatformParameter = "host_platform";
    public const string MiniGameIdParameter = "minigame_id";
    public const int StatisticIncrement = 2;

    /// <summary>
    /// Kept in a field so that adding and removing pass the same delegate; a lambda written anew at
    /// removal would be a different one.
    /// </summary>
    private readonly ClientBroadcastHandler<GameEventOnHostNetMessage> _onGameEventOnHost;
    private ZNetNetworkController? _network;

    public ClientHostEventsListener() => _onGameEventOnHost = (m, _) => OnGameEventOnHost(m);

    protected override void Start()
    {
        _network = ZNetNetworkController.DoesInstanceExist();
        _network?.AddListener_ServerToClientBroadcast(_onGameEventOnHost);
    }

    protected override void OnDestroy()
    {
        // Uses the controller remembered in Start, so the removal goes to the one that was
        // subscribed, and only while it is still alive.
        if (_network is { } network && IsAlive(network)) network.RemoveListener_ServerToClientBroadcast(_onGameEventOnHost);
        _network = null;
    }

    public void OnGameEventOnHost(GameEventOnHostNetMessage message)
    {
        if (!ZNetNetworkController.IsClient)
        {
            Log.Error(NotClientError);
            return;
        }
        // Round events carry only a name, so they are tracked without setting a property or
        // counting towards a statistic.
        var (eventName, property, statistic) = message.HostEventEnum switch
        {
            HostEvent.GameStart => ("client_mg_start", "minigame_started", "games_started"),
            HostEvent.RoundStart => ("client_mg_round_start", null, null),
            HostEvent.RoundFinish => ("client_mg_round_finish", null, null),
            HostEvent.GameFinish => ("client_mg_finish", "minigame_finished", "games_finished"),
            HostEvent.GameWinner => ("client_mg_winner", "minigame_won", "games_won"),
            _ => ((string?)null, (string?)null, (string?)null),
        };
        // The event id is a plain cast from the wire's integer, so an unlisted value lands in the
        // default case and ends here, before anything is recorded.
        if (eventName is null) return;
        var analytics = AnalyticsController.DoesInstanceExist();
        analytics?.AddAnalyticsParameter(HostPlatformParameter, message.HostStore);
        analytics?.TrackDesignEvent(eventName, MiniGameIdParameter, message.MiniGameId, appendParamToEventNameIfNeeded: true);
        if (property is not null) analytics?.SetUserProperty(property, true);
        // Reads the stored value and writes back the sum: games_won at 4 becomes 6.
        if (statistic is not null && StatisticsController.DoesInstanceExist() is { } statistics)
            statistics.SetIntStatistic(statistic, statistics.GetIntStatistic(statistic) + StatisticIncrement);
    }
}
