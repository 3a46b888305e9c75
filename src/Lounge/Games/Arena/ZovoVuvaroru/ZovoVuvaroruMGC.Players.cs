/*
 * Ties each player to an avatar, from spawning and resetting it to routing its input and removing
 * it. The map _scenePlayers holds the pairs, and _avatars is rebuilt from it for the enemies to
 * read. A join spawns the avatar first, so ConfigureScenePlayer runs before the player is in the
 * table and InitializeConnectedPlayer completes the setup. A leave despawns the avatar but keeps
 * its map entry, so loops over the map test IsAlive first.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

public sealed partial class ZovoVuvaroruMGC
{
    private void ConfigureAllScenePlayers(IReadOnlyDictionary<PlayerData, ScenePlayerBehaviour?> avatars)
    {
        // Walks a copy, so a change to the dictionary during configuration cannot break the loop.
        // An avatar of another type becomes null and is skipped.
        foreach (var (player, avatar) in avatars.ToArray()) ConfigureScenePlayer(player, avatar as ZovoVuvaroruScenePlayer);
    }

    /// <summary>Enters the player's avatar (a new player starts at no score) and puts it back at its spawn point.</summary>
    private void ConfigureScenePlayer(PlayerData player, ZovoVuvaroruScenePlayer? avatar)
    {
        if (!IsAlive(avatar)) return;
        player.IsDefeated = false;
        avatar.GameObject.SetActive(true);
        avatar.CameraTargetGroup = _cameraTargetGroup;
        avatar.PlayersBoundRadius = _playersBoundRadius;
        // A player already in the map keeps the score here, and the stored avatar is replaced only
        // if it no longer exists.
        if (!_scenePlayers.ContainsKey(player))
        {
            _scenePlayers[player] = avatar;
            player.Score = 0;
        }
        else if (!IsAlive(_scenePlayers[player])) _scenePlayers[player] = avatar;
        _avatars.Clear();
        _avatars.AddRange(_scenePlayers.Values);
        avatar.SetPlayerData(player);
        avatar.ResetScenePlayer();
        AddToGroup(avatar);
        // Outside a running wave no control is given here; SetControl gives it when WaveActive
        // begins.
        if (_currentGameState != ZovoVuvaroruGameState.WaveActive) return;
        avatar.MiniGameAllowsControl = true;
        OpenController(player);
    }

    private void AddToGroup(ZovoVuvaroruScenePlayer avatar)
    {
        // A result below 0 means not yet a member. One avatar can come through here several times,
        // and the test keeps it from being added twice.
        if (IsAlive(_cameraTargetGroup) && avatar.RenderGroup is { } group && IsAlive(group) && _cameraTargetGroup.FindMember(group) < 0)
            _cameraTargetGroup.AddMember(group, TargetWeight, TargetRadius);
    }

    /// <summary>A joining player gets an avatar first; one that cannot be spawned takes no part.</summary>
    public override void InitializeConnectedPlayer(PlayerData player)
    {
        if (ScenePlayersController.DoesInstanceExist() is not { } scenePlayers || scenePlayers.SpawnScenePlayer(player) is not ZovoVuvaroruScenePlayer avatar)
        {
            Log.Error(SpawnFailedError);
            return;
        }
        base.InitializeConnectedPlayer(player);
        // ConfigureScenePlayer clears the score only for a player new to the map, so a known one
        // is cleared here.
        player.Score = 0;
        avatar.SetPlayerData(player);
        AddToGroup(avatar);
        // The avatar was configured before the player was in the table: its phone's controller opens now.
        if (_currentGameState == ZovoVuvaroruGameState.WaveActive) OpenController(player);
    }

    public override void OnPlayerLeave(PlayerData player)
    {
        base.OnPlayerLeave(player);
        if (GameController.IsApplicationQuitting) return;
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar) && !avatar.IsDead && avatar.RenderGroup is { } group && IsAlive(_cameraTargetGroup))
            _cameraTargetGroup.RemoveMember(group);
        // A leftover offer would make OfferUpgrade return early for this player, as its Add would
        // give false.
        _upgradeOffers.Remove(player);
        if (ScenePlayersController.DoesInstanceExist() is { } scenePlayers && scenePlayers.ScenePlayers.ContainsKey(player)) scenePlayers.DespawnScenePlayer(player);
    }

    /// <summary>Routes a player's buttons (only the defined ones) to its avatar.</summary>
    public override void OnPlayerInputActionChanged(int connectionId, VirtualInputAction flags)
    {
        base.OnPlayerInputActionChanged(connectionId, flags);
        foreach (var (player, avatar) in _scenePlayers)
        {
            if (player.ConnectionId != connectionId) continue;
            if (IsAlive(avatar))
            {
                avatar.HandlePlayerInput(flags.OnlyDefinedFlags());
                return;
            }
            // The search goes on after the warning, since a later entry may have the same
            // connection and a living avatar.
            Log.Warning(LeakingListenerWarning);
        }
    }

    private void OnPlayerDataChanged(PlayerData player, PlayerDataType kind)
    {
        if (kind is not (PlayerDataType.Name or PlayerDataType.Color)) return;
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar)) avatar.RefreshPlayerData();
    }
}
