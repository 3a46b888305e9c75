/*
 * Ties a connected player to an avatar and the avatar to a lane, and undoes both when the player
 * goes. The avatar's spawn point index is also the lane's index, so lanes are looked up through
 * LaneAt. Joining subscribes the controller to the player's data and the lane's events; leaving
 * unsubscribes while the avatar can still be found. A player who joins during play gets here what
 * the round's start gave the others: the drawing screen and a spawning lane.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

public sealed partial class DuvadOrizavMGC
{
    /// <summary>Adds the player, spawns its avatar, gives it the lane of its spawn point and, during play, its drawing screen.</summary>
    public override void InitializeConnectedPlayer(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Read before the base call, which may add the player: one already in the table returns
        // below, so it gets no second avatar and no second data subscription.
        var known = PlayersData.ContainsKey(player.ConnectionId);
        base.InitializeConnectedPlayer(player);
        if (known || !PlayersData.ContainsKey(player.ConnectionId)) return;
        var avatar = ScenePlayersController.DoesInstanceExist()?.SpawnScenePlayer(player);
        if (avatar is null)
        {
            Log.Error(SpawnError);
            return;
        }
        if (State == MiniGameState.InGame && _clientScreenConfig is { } screen) OpenScreenOnClient(screen.ScreenId, player, new ScreenDataBooleanPayload(true));
        if (IsAlive(player.PlayerBehaviour)) player.PlayerBehaviour.OnPlayerDataChanged += _onPlayerDataChanged;
        avatar.SetPlayerData(player);
        avatar.GameObject.SetActive(true);
        // Comes after SetPlayerData, because the platform sprite is chosen by the avatar's player
        // index.
        ConfigurePlayerLane(avatar);
        if (player.IsBot) AddBot(avatar);
    }

    /// <summary>Frees the player's lane and its bot ticks, then removes the player and its avatar.</summary>
    public override void DestroyConnectedPlayer(PlayerData? player)
    {
        if (player is null)
        {
            base.DestroyConnectedPlayer(player);
            return;
        }
        if (IsAlive(player.PlayerBehaviour)) player.PlayerBehaviour.OnPlayerDataChanged -= _onPlayerDataChanged;
        // Without this, a player returning under the same id would be timed against its old
        // drawing.
        _lastShapeTime.Remove(player.ConnectionId);
        // Done before the despawn, because RemovePlayerLane needs a living avatar and spawn point
        // to find the lane.
        if (_scenePlayers.TryGetValue(player.ConnectionId, out var avatar))
        {
            RemovePlayerLane(avatar);
            if (player.IsBot) RemoveBot(avatar);
        }
        base.DestroyConnectedPlayer(player);
        if (ScenePlayersController.DoesInstanceExist() is { } scene && scene.ScenePlayers.ContainsKey(player)) scene.DespawnScenePlayer(player);
    }

    /// <summary>
    /// With four lanes, -1 and 4 give null, as does a slot whose lane is no longer alive, so
    /// callers need one check only.
    /// </summary>
    private PlayerLaneBehaviour? LaneAt(int index) => index >= 0 && index < _playerLanes.Length && IsAlive(_playerLanes[index]) ? _playerLanes[index] : null;

    private void ConfigurePlayerLane(ScenePlayerBehaviour avatar)
    {
        if (!IsAlive(avatar.SpawnPoint))
        {
            Log.Error(NoSpawnPointError + (avatar.PlayerData?.ConnectionId ?? -1));
            return;
        }
        var index = avatar.SpawnPoint.Index;
        if (LaneAt(index) is not { } lane)
        {
            Log.Error(NoLaneError + index);
            return;
        }
        var playerIndex = avatar.PlayerData?.PlayerIndex ?? 0;
        var sprite = playerIndex < _platformSprites.Length ? _platformSprites[playerIndex] : null;
        lane.Configure(avatar, _duvadOrizavGameConfiguration, avatar.SpawnPoint.Transform, _shapesFactory!, _cannonBallFactory!, index, sprite);
        // Removing first keeps one subscription each when a lane is configured again; with two,
        // one hit would score twice.
        lane.OnShapeAttacked -= _onShapeGroupAttacked;
        lane.OnLaneDamaged -= _onPlayerLaneDamaged;
        lane.OnShapeAttacked += _onShapeGroupAttacked;
        lane.OnLaneDamaged += _onPlayerLaneDamaged;
        if (State == MiniGameState.InGame) lane.SetShapesSpawnStatus(true);
        Log.Info(LaneConfiguredLog + index);
    }

    private void RemovePlayerLane(ScenePlayerBehaviour? avatar)
    {
        if (!IsAlive(avatar) || !IsAlive(avatar.SpawnPoint))
        {
            Log.Error(RemoveAvatarNullError);
            return;
        }
        var index = avatar.SpawnPoint.Index;
        if (LaneAt(index) is not { } lane)
        {
            Log.Error(RemoveLaneNullError + index);
            return;
        }
        // Unsubscribed before CleanUp, so nothing raised while the lane empties reaches the
        // controller.
        lane.OnShapeAttacked -= _onShapeGroupAttacked;
        lane.OnLaneDamaged -= _onPlayerLaneDamaged;
        lane.CleanUp();
    }

    // The platform sprite follows the player's index; names, colours and icons are the lane's own business.
    private void OnPlayerDataChanged(int connectionId, PlayerDataType dataType)
    {
        if (dataType is not (PlayerDataType.InitialData or PlayerDataType.Index)) return;
        if (!_scenePlayers.TryGetValue(connectionId, out var avatar) || !IsAlive(avatar.SpawnPoint) || avatar.PlayerData is not { } player) return;
        // An index past the sprites leaves the present sprite in place here, whereas
        // ConfigurePlayerLane passes none.
        if (player.PlayerIndex >= _platformSprites.Length)
        {
            Log.Error(PlayerIndexError);
            return;
        }
        LaneAt(avatar.SpawnPoint.Index)?.SetPlatformSprite(_platformSprites[player.PlayerIndex]);
    }
}
