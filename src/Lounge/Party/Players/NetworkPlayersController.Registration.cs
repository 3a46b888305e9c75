/*
 * Adds players to the registry and removes them, and manages what they hold: slot, icon and
 * leadership. RegisterPlayer turns a bot, phone or gamepad behaviour into a PlayerData record,
 * stores it under its connection id, refreshes the leader and announces the join. UnregisterPlayer
 * runs the reverse path through DestroyPlayerData and refreshes the leader again, so that
 * leadership passes on when the leader goes. Slots and icons are reserved by the Get methods and
 * stay reserved until the matching Release method, or an icon swap, frees them.
 */
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.Players;

public sealed partial class NetworkPlayersController
{
    /// <summary>
    /// Every false result comes before the record is added, so a refused player leaves the registry
    /// as it was and raises no join.
    /// </summary>
    public bool RegisterPlayer(IPlayerBehaviourType playerBehaviour)
    {
        ArgumentNullException.ThrowIfNull(playerBehaviour);
        var record = new PlayerData();
        int connectionId;
        try
        {
            // The behaviour's own flags choose the cast, with IsBot tested first. A class that
            // does not fit its flags throws and ends in the refusal below.
            connectionId = playerBehaviour.IsBot ? ((BotPlayerBehaviour)playerBehaviour).ConnectionId
                : playerBehaviour.IsMobile ? ((PlayerNetworkBehaviour)playerBehaviour).ConnectionId
                : ((JoystickPlayerBehaviour)playerBehaviour).ConnectionId;
        }
        catch (InvalidCastException e)
        {
            Log.Error(ConvertError, e);
            return false;
        }
        if (_playersData.ContainsKey(connectionId))
        {
            Log.Error(AlreadyRegisteredError, connectionId);
            return false;
        }
        if (_playersData.Count >= MAX_CONNECTIONS)
        {
            Log.Error(FullError);
            return false;
        }
        switch (playerBehaviour)
        {
            case BotPlayerBehaviour bot:
                record.ConfigureBotPlayer(bot);
                break;
            case PlayerNetworkBehaviour mobile:
                record.ConfigureMobilePlayer(mobile);
                break;
            case JoystickPlayerBehaviour joystick:
                record.ConfigureJoystickPlayer(joystick);
                break;
        }
        // The Configure call is what gives the record its behaviour. A record still without one is
        // turned away before it can enter the map.
        var behaviour = record.PlayerBehaviour;
        if (behaviour is null)
        {
            Log.Error(NotConfiguredError);
            return false;
        }
        Log.Info(RegisteringLog, connectionId);
        // The record must be in the map before the leader refresh, which looks for candidates
        // there; a first human player on a started host is therefore already leader when
        // OnPlayerJoin is raised.
        _playersData.Add(connectionId, record);
        RefreshPlayersLeaderStatus();
        OnPlayerJoin?.Invoke(record);
        MessageController.Instance?.AddMessage(new PlayerJoinGameMsg(record), false);
        // Attached before Initialize, so data changes raised during it reach OnPlayerDataChange,
        // which finds the record already stored.
        behaviour.OnPlayerDataChanged += _onPlayerDataChange;
        behaviour.Initialize();
        return true;
    }

    public void UnregisterPlayer(int connectionId)
    {
        if (!_playersData.TryGetValue(connectionId, out var record))
        {
            Log.Error(UnknownIdError, connectionId);
            return;
        }
        Log.Info(UnregisteringLog, connectionId);
        DestroyPlayerData(connectionId, record);
        RefreshPlayersLeaderStatus();
    }

    /// <summary>Unregisters a networked player only when it is the one registered under its id (a refused duplicate is not).</summary>
    internal void UnregisterPlayerOf(PlayerNetworkBehaviour player)
    {
        // The id alone is not enough: a refused duplicate has the same id as the registered
        // player, so the networked objects themselves are compared.
        if (_playersData.TryGetValue(player.ConnectionId, out var record) && record.PlayerBehaviour is MobilePlayerBehaviour mobile
            && ReferenceEquals(mobile.NetworkPlayer, player))
            UnregisterPlayer(player.ConnectionId);
    }

    private void DestroyPlayerData(int connectionId, PlayerData record)
    {
        var behaviour = record.PlayerBehaviour;
        // Detached first, so nothing the behaviour raises during removal comes back as a data
        // change for an id that is going away.
        if (behaviour is not null) behaviour.OnPlayerDataChanged -= _onPlayerDataChange;
        // Only a server gives back the slot and icon.
        if (ZNetNetworkController.IsServer)
        {
            ReleasePlayerIndex(record.PlayerIndex);
            ReleasePlayerIcon(record.PlayerIconAddress);
        }
        // Removed before the leave event and message, so listeners that count players or look up
        // this id no longer find it. They still receive the full record, because the behaviour is
        // destroyed last.
        _playersData.Remove(connectionId);
        OnPlayerLeave?.Invoke(record);
        MessageController.DoesInstanceExist()?.AddMessage(new PlayerLeaveGameMsg(record, connectionId), false);
        behaviour?.Destroy();
    }

    public void ClearPlayers()
    {
        Log.Info(ClearingLog, _playersData.Count);
        // Works on a copy of the keys, since each UnregisterPlayer removes an entry from the map.
        // The leader is refreshed after each removal, so leadership can move several times while
        // clearing.
        foreach (var id in _playersData.CopyKeys()) UnregisterPlayer(id);
    }

    /// <summary>The lowest free slot, now taken; −1 when all eight are.</summary>
    public int GetNextPlayerIndexAvailable()
    {
        for (var i = 0; i < _usedPlayerIndexes.Length; i++)
        {
            if (_usedPlayerIndexes[i]) continue;
            _usedPlayerIndexes[i] = true;
            return i;
        }
        return -1;
    }

    public void ReleasePlayerIndex(int playerIndex)
    {
        // Values outside the slots are ignored, including the -1 that GetNextPlayerIndexAvailable
        // returns when full.
        if (playerIndex >= 0 && playerIndex < MAX_CONNECTIONS) _usedPlayerIndexes[playerIndex] = false;
    }

    /// <summary>A uniformly chosen icon key of the configuration that no player holds, now held; none when all are.</summary>
    public string? GetRandomPlayerIconAddressAvailable()
    {
        var icons = PlayerConfigurations.GameConfig?.PlayerIcons;
        if (icons is not { Length: > 0 }) return null;
        var candidates = new List<string>(icons.Length);
        // Entries that are null or lack a valid key are passed over, so the result can be null
        // even while the configuration lists icons.
        foreach (var icon in icons)
            if (icon is not null && icon.RuntimeKeyIsValid() && !_usedPlayerIconAddresses.Contains(icon.AssetGUID)) candidates.Add(icon.AssetGUID);
        if (candidates.Count == 0) return null;
        var chosen = candidates[Runtime.Random.Next(candidates.Count)];
        _usedPlayerIconAddresses.Add(chosen);
        return chosen;
    }

    public void ReleasePlayerIcon(string? iconAddress)
    {
        if (iconAddress is not null) _usedPlayerIconAddresses.Remove(iconAddress);
    }

    public bool CanUserBeLeader(PlayerData player) => !player.IsBot;

    /// <summary>
    /// Leaves one leader, the first met in map order. With leaders A and C, A makes the count 1 and
    /// C makes it 2, so C is demoted; the count is not 0, so nobody is promoted. With none, the
    /// first player that is not a bot is promoted, and a room of bots stays without a leader.
    /// </summary>
    public void RefreshPlayersLeaderStatus()
    {
        // Without a started server nothing is changed, so a device that only runs a client does
        // not pick leaders.
        if (!_serverStarted) return;
        var leaders = 0;
        PlayerData? candidate = null;
        foreach (var entry in _playersData)
        {
            var player = entry.Value;
            if (player.IsLeader)
            {
                leaders++;
                if (leaders > 1)
                {
                    Log.Error(TwoLeadersError, nameof(NetworkPlayersController), entry.Key, LogText.Quote(player.PlayerName));
                    SetPlayerLeaderStatus(player, false);
                }
            }
            if (candidate is null && CanUserBeLeader(player)) candidate = player;
        }
        if (leaders == 0 && candidate is not null) SetPlayerLeaderStatus(candidate, true);
    }

    public void SetPlayerLeaderStatus(PlayerData player, bool isLeader)
    {
        // Taking leadership away raises no event; listeners hear only of the player who gains it.
        player.PlayerBehaviour?.SetLeaderStatus(isLeader);
        if (isLeader) OnLeaderPlayerChanged?.Invoke(player);
    }
}
