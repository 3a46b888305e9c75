/*
 * Keeps _scenePlayers, the map from player to ball, in step with players who join, leave or get a
 * new avatar, and sends button input to the right ball. Balls enter the map through
 * ConfigureSumoScenePlayer, at a round's start or when an avatar changes outside the match. They
 * leave it through SetPlayerDefeated when the player goes.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoMGC
{
    private void ConfigureAllSumoScenePlayers(IReadOnlyDictionary<PlayerData, ScenePlayerBehaviour?> avatars)
    {
        // Loops over a copy, so a change to the avatar map while a ball is configured can't break
        // the loop.
        foreach (var (player, avatar) in avatars.ToArray()) ConfigureSumoScenePlayer(player, avatar as SumoScenePlayer);
    }

    /// <summary>Enters the player's ball in the match (a new player with no round wins) and puts it back to its start.</summary>
    private void ConfigureSumoScenePlayer(PlayerData player, SumoScenePlayer? avatar)
    {
        if (!IsAlive(avatar)) return;
        player.IsDefeated = false;
        avatar.GameObject.SetActive(true);
        // Only a first entry clears the score: a player with 2 round wins keeps them when its ball
        // is configured again for the next round.
        if (!_scenePlayers.ContainsKey(player))
        {
            _scenePlayers[player] = avatar;
            player.Score = 0;
        }
        else _scenePlayers[player] = avatar;
        avatar.SetPlayerData(player);
        avatar.ResetScenePlayer();
    }

    /// <summary>Routes a player's buttons to its ball during the match.</summary>
    public override void OnPlayerInputActionChanged(int connectionId, VirtualInputAction flags)
    {
        if (_currentActionRoundState != ActionRoundState.Match || IsPaused) return;
        foreach (var (player, avatar) in _scenePlayers)
        {
            if (player.ConnectionId != connectionId) continue;
            if (IsAlive(avatar))
            {
                avatar.HandlePlayerInput(flags.OnlyDefinedFlags());
                return;
            }
            Log.Warning(LeakingListenerWarning);
        }
    }

    /// <summary>A player joining mid-round waits for the next round's re-spawn; otherwise its ball appears at once.</summary>
    public override void InitializeConnectedPlayer(PlayerData player)
    {
        base.InitializeConnectedPlayer(player);
        if (ScenePlayersController.DoesInstanceExist() is not { } scenePlayers) return;
        if (State == MiniGameState.InGame)
        {
            scenePlayers.RegisterScenePlayer(player);
            return;
        }
        if (scenePlayers.SpawnScenePlayer(player) is null) Log.Error(SpawnFailedError);
    }

    public override void OnPlayerLeave(PlayerData player)
    {
        if (GameController.IsApplicationQuitting) return;
        SetPlayerDefeated(player, removeAvatar: true);
        base.OnPlayerLeave(player);
    }

    private void OnScenePlayerChanged(PlayerData player, ScenePlayerBehaviour? avatar)
    {
        // An avatar that changes during the match is left alone here; InitializeGameRound
        // configures it for the next round.
        if (_currentActionRoundState != ActionRoundState.Match) ConfigureSumoScenePlayer(player, avatar as SumoScenePlayer);
    }

    private void OnPlayerDataChanged(PlayerData player, PlayerDataType kind)
    {
        if (kind is not (PlayerDataType.Name or PlayerDataType.Color)) return;
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar)) avatar.RefreshPlayerData();
    }
}
