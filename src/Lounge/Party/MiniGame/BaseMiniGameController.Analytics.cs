/*
 * Turns the game's messages into analytics events, stored statistics and network events for the
 * phones. TrackAnalyticsEvent first attaches the game's id, alias and players count, then adds
 * what the message kind needs before it tracks the design event. It reads the round index, results
 * and start times that the rest of the controller keeps, so these must be up to date when a
 * message is tracked. SendHostEvent carries the start, finish and winner events to the phones, and
 * works only on the server.
 */
using System.Globalization;
using Lounge.Net;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame;

public abstract partial class BaseMiniGameController
{
    public const string MiniGameIdParameter = "minigame_id";
    public const string MiniGameAliasParameter = "minigame_alias";
    public const string PlayersCountParameter = "players_count";
    /// <summary>
    /// Attached only when the configuration uses a round count; a game without one sends its events
    /// without this parameter.
    /// </summary>
    public const string MaxRoundsParameter = "mg_setup_max_rounds";
    public const string CurrentRoundParameter = "mg_current_round";
    public const string RoundResultParameter = "mg_round_result";
    public const string RoundSecondsParameter = "mg_round_seconds_played";
    public const string GameResultParameter = "mg_game_result";
    public const string SecondsPlayedParameter = "mg_seconds_played";

    public const string OpenEvent = "host_mg_open";
    public const string MatchStartEvent = "host_mg_match_start";
    public const string RoundStartEvent = "host_mg_round_start";
    public const string RoundFinishEvent = "host_mg_round_finish";
    public const string MatchFinishEvent = "host_mg_match_finish";
    public const string CloseEvent = "host_mg_close";
    public const string RestartEvent = "host_mg_restart";
    public const string PlayerJoinEvent = "host_mg_player_join";
    public const string PlayerLeaveEvent = "host_mg_player_leave";

    // Boxed once: the players count goes with every message, and a box per message would be garbage.
    private static readonly object[] s_boxedCounts = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The pending parameters of every message, then the kind's statistics, design event and host event.</summary>
    public virtual void TrackAnalyticsEvent(GameMessageKind kind, int? connectionId = null)
    {
        // Analytics and statistics are looked up on each call and may be missing independently.
        // The calls on a missing one are skipped, while the host events to the phones still go
        // out.
        var analytics = AnalyticsController.DoesInstanceExist();
        var asset = _gameConfigurationSO;
        var id = asset?.Id ?? "";
        var alias = asset?.Alias ?? "";
        // These parameters must be added before the switch, because the design events there are
        // tracked with what is pending at that moment.
        if (analytics is not null)
        {
            analytics.AddAnalyticsParameter(MiniGameIdParameter, id);
            analytics.AddAnalyticsParameter(MiniGameAliasParameter, alias);
            var count = PlayersData.Count;
            // The array covers 0 to 8: a count of 8 reuses the box at index 8, while 9 is past the
            // end and gets a new box.
            analytics.AddAnalyticsParameter(PlayersCountParameter, count < s_boxedCounts.Length ? s_boxedCounts[count] : count);
        }
        var statistics = StatisticsController.DoesInstanceExist();
        var config = _gameConfiguration;
        // False for a null configuration as well, which is what makes the config! uses below
        // valid.
        var useRounds = config is { UseRoundCount: true };
        switch (kind)
        {
            case GameMessageKind.GameInitializing:
                analytics?.TrackDesignEvent(OpenEvent);
                break;
            case GameMessageKind.GameIntro:
                // The statistic is kept per game: the alias "quiz" counts under
                // "games_started_quiz".
                statistics?.IncrementIntStatistic("games_started_" + alias, 1);
                if (useRounds) analytics?.AddAnalyticsParameter(MaxRoundsParameter, config!.RoundCount);
                analytics?.TrackDesignEvent(MatchStartEvent);
                SendHostEvent(HostEvent.GameStart, null);
                break;
            case GameMessageKind.RoundStartTransition:
                if (useRounds) analytics?.AddAnalyticsParameter(MaxRoundsParameter, config!.RoundCount);
                // The index starts at 0 but is reported from 1, so the first round is sent as 1.
                analytics?.AddAnalyticsParameter(CurrentRoundParameter, _currentRoundIndex + 1);
                analytics?.TrackDesignEvent(RoundStartEvent);
                SendHostEvent(HostEvent.RoundStart, null);
                break;
            case GameMessageKind.RoundFinishTransition:
                statistics?.IncrementIntStatistic(alias + "_rounds_played", 1);
                // A round whose result was not set adds no result statistic and, below, no result
                // parameter, but it still counts as played.
                if (_roundResultType != GameResultType.NotSet) statistics?.IncrementIntStatistic(alias + "round_result_" + _roundResultType, 1);
                analytics?.AddAnalyticsParameter(CurrentRoundParameter, _currentRoundIndex + 1);
                if (useRounds) analytics?.AddAnalyticsParameter(MaxRoundsParameter, config!.RoundCount);
                if (_roundResultType != GameResultType.NotSet) analytics?.AddAnalyticsParameter(RoundResultParameter, _roundResultType.ToString());
                analytics?.AddAnalyticsParameter(RoundSecondsParameter, Seconds(Now - _roundStartTime));
                analytics?.TrackDesignEvent(RoundFinishEvent);
                SendHostEvent(HostEvent.RoundFinish, null);
                break;
            case GameMessageKind.GameFinishTransition:
                var played = Now - _miniGameStartTime;
                // The statistic holds whole seconds, with halves going to the even number: 90.5
                // adds 90 and 91.5 adds 92. The analytics parameter below keeps two decimals of
                // the same time.
                statistics?.IncrementIntStatistic(alias + "_time_played", (int)Math.Round(played, MidpointRounding.ToEven));
                statistics?.IncrementIntStatistic(alias + "_games_finished", 1);
                if (_gameResultType != GameResultType.NotSet) statistics?.IncrementIntStatistic(alias + "_game_result_" + _gameResultType, 1);
                if (_gameResultType != GameResultType.NotSet) analytics?.AddAnalyticsParameter(GameResultParameter, _gameResultType.ToString());
                analytics?.AddAnalyticsParameter(SecondsPlayedParameter, Seconds(played));
                analytics?.TrackDesignEvent(MatchFinishEvent);
                SendHostEvent(HostEvent.GameFinish, null);
                break;
            // Leaving, restarting, joining and player departure are design events only; the phones
            // get no host event for them.
            case GameMessageKind.ServerLeaveGame:
                analytics?.TrackDesignEvent(CloseEvent);
                break;
            case GameMessageKind.ServerRestartGame:
                analytics?.TrackDesignEvent(RestartEvent);
                break;
            case GameMessageKind.PlayerJoin:
                analytics?.TrackDesignEvent(PlayerJoinEvent);
                break;
            case GameMessageKind.PlayerLeave:
                analytics?.TrackDesignEvent(PlayerLeaveEvent);
                break;
            case GameMessageKind.PlayerWon:
                // A game without a winner tells the phones nothing: no phone may count a won game.
                if (connectionId is { } winner) SendHostEvent(HostEvent.GameWinner, winner);
                break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the host's language: 3.5 becomes
    /// "3.50", not "3,50".
    /// </summary>
    public static string Seconds(float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>To every phone, or only to the connection given (the winner's phone).</summary>
    private void SendHostEvent(HostEvent hostEvent, int? connectionId)
    {
        // Without a network controller, or on a device that is not the server, the event is
        // dropped without a log.
        if (ZNetNetworkController.Instance is not { } network || !ZNetNetworkController.IsServer) return;
        // The event travels as its number and the store as its name, so renumbering HostEvent or
        // renaming a Store value changes what the phones receive.
        var message = new GameEventOnHostNetMessage((int)hostEvent, _gameConfigurationSO?.Alias ?? "", GameConfigController.CurrentStore.ToString());
        if (connectionId is not { } id)
        {
            network.BroadcastFromServerToClients(message);
            return;
        }
        // A winner who has disconnected has no connection any more, and nothing is sent.
        if (!network.TryGetConnection(id, out var connection)) return;
        // The array is shared with SendToPhone, so it is filled, used and emptied within one call.
        // This needs the broadcast to be done with the array when it returns; emptying it also
        // avoids holding on to a closed connection.
        _oneTarget[0] = connection;
        network.BroadcastFromServerToClients(message, _oneTarget);
        _oneTarget[0] = null;
    }
}
