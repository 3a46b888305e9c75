/*
 * Runs a match from the start checks through its rounds to the winner, and handles leaving and
 * restarting. The steps mostly do not act at once: they put messages in the MessageController
 * queue, so the order of the AddMessage calls is the order of the match. TryStartGame leads to
 * StartGame and StartRound, and FinishRound either starts the next round or ends the game.
 * LeaveGame and RestartGame, which the pause menu also calls, clear that queue and set the state
 * to GameExiting.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Framework.Development;
using Lounge.Net;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.MiniGame;

public abstract partial class BaseMiniGameController
{
    public const string StartNotServerError = "[{0}.TryStartGame] Aborting: This method can only be called from the server";
    public const string StartInvalidStateError = "[{0}.TryStartGame] Game is not in Setup state! Current State: {1}";
    public const string NotEnoughPlayersWarning = "[{0}.TryStartGame] Not enough players! Current: {1}. Minimum: {2}";
    public const string TooManyPlayersWarning = "[{0}.TryStartGame] Too many players! Current: {1}. Maximum: {2}";
    public const string PlayersNotReadyWarning = "[{0}.TryStartGame] {1} players are not ready!";

    /// <summary>Host: checks state, player counts and readiness, then starts the game (the developer switch lets failed checks pass).</summary>
    public bool TryStartGame(out StartGameResult result)
    {
        // This check returns directly instead of going through Refuse, so the developer switch
        // cannot start a game off the server.
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(StartNotServerError, ClassName);
            result = StartGameResult.NotServer;
            return false;
        }
        var count = PlayersData.Count;
        // The checks run in a fixed order and the first one refused gives the result. With the
        // developer switch on, each failed check is logged, the next one runs, and the result ends
        // as Success.
        if (State != MiniGameState.GameSetup)
        {
            Log.Error(StartInvalidStateError, ClassName, _state);
            if (Refuse(StartGameResult.InvalidState, out result)) return false;
        }
        // Both limits are inclusive, and without a configuration they become 0 and int.MaxValue,
        // so no count is refused. With limits of 2 and 6, one player is too few, 2 and 6 pass, and
        // 7 are too many.
        var minimum = _gameConfiguration?.MinimumPlayers ?? 0;
        if (count < minimum)
        {
            Log.Warning(NotEnoughPlayersWarning, ClassName, count, minimum);
            if (Refuse(StartGameResult.NotEnoughPlayers, out result)) return false;
        }
        var maximum = _gameConfiguration?.MaximumPlayers ?? int.MaxValue;
        if (count > maximum)
        {
            Log.Warning(TooManyPlayersWarning, ClassName, count, maximum);
            if (Refuse(StartGameResult.TooManyPlayers, out result)) return false;
        }
        // The loop counts instead of stopping at the first unready player, because the warning
        // reports the number. An empty table gives 0 and passes.
        var notReady = 0;
        foreach (var player in PlayersData.Values)
            if (!player.IsReadyToPlay) notReady++;
        if (notReady > 0)
        {
            Log.Warning(PlayersNotReadyWarning, ClassName, notReady);
            if (Refuse(StartGameResult.PlayersNotReady, out result)) return false;
        }
        StartGame();
        result = StartGameResult.Success;
        return true;
    }

    // The developer switch is read only when a check fails: a passing start needs no developer settings.
    private static bool Refuse(StartGameResult reason, out StartGameResult result)
    {
        result = reason;
        // True means the start is refused; missing settings refuse too, since the pattern matches
        // only a present object with the switch on.
        return DevelopmentSettings.SettingsSO is not { BypassGameStartRestrictions: true };
    }

    /// <summary>
    /// The intro is queued before the messages of round 0, so it is handled ahead of them. The old
    /// game result is reset first, so that it cannot carry over into this match.
    /// </summary>
    public virtual void StartGame()
    {
        if (!ZNetNetworkController.IsServer) return;
        _gameResultType = GameResultType.NotSet;
        MessageController.Instance?.AddMessage(new GameIntroMsg(_gameConfiguration), false);
        StartRound(0);
    }

    /// <summary>
    /// The round is an index from 0. It travels inside the two messages; _currentRoundIndex is not
    /// changed here.
    /// </summary>
    public virtual void StartRound(int round)
    {
        if (!ZNetNetworkController.IsServer) return;
        _roundResultType = GameResultType.NotSet;
        var queue = MessageController.Instance;
        queue?.AddMessage(new RoundStartTransitionMsg(_gameConfiguration, round), false);
        queue?.AddMessage(new RoundStartMsg(_gameConfiguration, round), false);
    }

    /// <summary>The game calls it when its round ends; with a round count the next round, or the winner and the finish, follow.</summary>
    public virtual void FinishRound()
    {
        if (!ZNetNetworkController.IsServer) return;
        var queue = MessageController.Instance;
        queue?.AddMessage(new RoundFinishTransitionGE(_gameConfiguration, _currentRoundIndex), false);
        queue?.AddMessage(new RoundFinishMsg(_gameConfiguration, _currentRoundIndex), false);
        // Without a round count the method ends here, and the game itself must call StartRound or
        // FinishGame.
        if (_gameConfiguration is not { UseRoundCount: true } config) return;
        // With nobody left, the remaining rounds are skipped and the game finishes without a
        // winner message.
        if (PlayersData.Count == 0)
        {
            FinishGame();
            return;
        }
        // With a RoundCount of 3, finishing index 0 or 1 starts the next round, while index 2
        // gives 3 < 3, which is false, and goes on to the winner.
        if (_currentRoundIndex + 1 < config.RoundCount)
        {
            StartRound(_currentRoundIndex + 1);
            return;
        }
        // The first in the ranking wins. The winner message must be queued before FinishGame adds
        // the finish messages, so that it is handled before them.
        var ranking = GetPlayersOrderedByRank();
        SetGameWinner(ranking.Count > 0 ? ranking[0] : null);
        FinishGame();
    }

    public virtual void FinishGame()
    {
        if (MessageController.DoesInstanceExist() is { } queue)
        {
            queue.AddMessage(new GameFinishTransitionMsg(_gameConfiguration), false);
            queue.AddMessage(new GameFinishMsg(_gameConfiguration), false);
        }
        // The data controller is told at once, not through the queue, so it hears of the finish
        // before queued messages are handled later.
        if (GameDataController.DoesInstanceExist() is { } data && _gameConfigurationSO is not null) data.GameFinished(_gameConfigurationSO);
    }

    /// <summary>Enqueues the winner message; none is allowed.</summary>
    public void SetGameWinner(Players.PlayerData? winner) => MessageController.Instance?.AddMessage(new GameWinnerMsg(winner), false);

    /// <summary>Closes the phones' screens, drops the run-time configuration and the queue, and returns to the main menu.</summary>
    public virtual void LeaveGame()
    {
        // GameExiting also guards against a second call: once a leave or restart has set it, both
        // methods return here.
        if (!ZNetNetworkController.IsServer || State == MiniGameState.GameExiting) return;
        CloseScreenInAllClients();
        Tween.KillAll(complete: false);
        // Only leaving clears the run-time configuration; RestartGame keeps it, which is how the
        // same setup survives the reload.
        _gameConfigurationSO?.ClearConfiguration();
        // Messages still waiting belong to the match being left and must not be handled after it.
        MessageController.DoesInstanceExist()?.ClearMessages();
        ActivityController.DoesInstanceExist()?.QuitActivity();
        SetGameState(MiniGameState.GameExiting);
    }

    /// <summary>Closes the phones' screens, drops the queue and loads the same game again with the same setup.</summary>
    public virtual void RestartGame()
    {
        if (!ZNetNetworkController.IsServer || State == MiniGameState.GameExiting) return;
        CloseScreenInAllClients();
        Tween.KillAll(complete: false);
        MessageController.DoesInstanceExist()?.ClearMessages();
        // TryLoadActivity enters the activity state again and then replaces the scene, unlike
        // TryRestartActivity, which reloads the scene alone.
        if (_gameConfigurationSO is not null) ActivityController.DoesInstanceExist()?.TryLoadActivity(_gameConfigurationSO);
        SetGameState(MiniGameState.GameExiting);
    }
}
