/*
 * Keeps one status item per connected player, keyed by connection id, as children of this object.
 * Items come from _itemBlueprint, which has to be set before players are added, and the grid
 * passes answered states on to them.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>The grid of players with a mark for each who has finished writing.</summary>
public sealed class PlayersReadyGrid : Behaviour
{
    public const string NoPlayerWarning = "[Dededuzaz.PlayerRoundStatusGrid] No player found with connectionId: {0}";

    /// <summary>Builds one item under the given parent.</summary>
    internal Func<Transform, PlayerRoundStatusItem>? _itemBlueprint;

    private readonly Dictionary<int, PlayerRoundStatusItem> _playerRoundStatusItems = [];

    public IReadOnlyDictionary<int, PlayerRoundStatusItem> Items => _playerRoundStatusItems;

    public void AddPlayer(PlayerData? player)
    {
        // Adding the same connection twice is harmless: the first item stays, with its answered
        // state. Without a blueprint the player is not recorded, so a later call can still add
        // them.
        if (player is null || _itemBlueprint is null || _playerRoundStatusItems.ContainsKey(player.ConnectionId)) return;
        var item = _itemBlueprint(Transform);
        item.Configure(player);
        _playerRoundStatusItems[player.ConnectionId] = item;
    }

    public void RemovePlayer(int connectionId)
    {
        // Taken out of the dictionary before the object is destroyed, so no later call reaches a
        // dead item.
        if (!_playerRoundStatusItems.Remove(connectionId, out var item))
        {
            Log.Warning(NoPlayerWarning, connectionId);
            return;
        }
        // Destroying the object runs the item's OnDestroy, which ends its subscription to the
        // player.
        Destroy(item.GameObject);
    }

    public void SetPlayerAnswered(int connectionId, bool answered)
    {
        // An unknown id is passed over silently, whereas RemovePlayer logs a warning for one.
        if (_playerRoundStatusItems.TryGetValue(connectionId, out var item)) item.SetPlayerAnswered(answered);
    }

    public void ResetGridAnsweredStatus()
    {
        foreach (var item in _playerRoundStatusItems.Values) item.SetPlayerAnswered(false);
    }
}
