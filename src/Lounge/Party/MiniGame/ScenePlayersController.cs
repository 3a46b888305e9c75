/*
 * Keeps two linked sets of state: the scene's numbered spawn points, and the avatars by player and
 * by connection id. ConfigureSceneSpawnPoints fills the list from which new avatars get their
 * points, so it comes before SetScenePlayerBlueprint, which places the players registered so far.
 * SpawnScenePlayer takes a point through GetAvailableSpawnPoint and stores it on the avatar, so a
 * later spawn of the same player returns to the same place. DespawnScenePlayer gives the point
 * back, while ClearScenePlayers leaves that to ResetAllSpawnPoints. OnScenePlayerChanged tells
 * listeners of first placements and removals.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame;

/// <summary>
/// A game scene's avatars: spawns each player's avatar from the game's blueprint at a spawn point chosen by the
/// scene's selection order, places it back, and removes it when the player leaves.
/// </summary>
public sealed class ScenePlayersController : SingletonBehaviour<ScenePlayersController>
{
    public const string NoSpawnPointsWarning = "There is no SpawnNetworkObject Points in action scene";
    public const string InvalidAxisError = "[ScenePlayersController.ConfigureSceneSpawnPoints] Invalid auto index axis";
    public const string NoSpawnPointConfiguredError = "[ScenePlayersController.GetAvailableSpawnPoint] There is no spawn point configured";
    public const string NoSpawnPointAvailableError = "[ScenePlayersController.GetAvailableSpawnPoint] There is no spawn point available";
    public const string InvalidTypeError = "[ScenePlayersController.GetAvailableSpawnPoint] Invalid {0} type: {1}";
    public const string NotFoundError = "[ScenePlayersController.GetAvailableSpawnPoint] Could not find available spawn point using {0} type";
    public const string IndexNoPointsError = "There is no spawn point configured";
    public const string InvalidIndexError = "Invalid spawn point index";
    public const string SpawningLog = "[ScenePlayersController.SpawnScenePlayer] Spawning {0} scenePlayerObject with id: {1}";
    public const string NoSpawnPointForPlayerError = "[ScenePlayersController.SpawnScenePlayer] No available spawn point found for player: {0}";
    public const string NotRegisteredError = "[ScenePlayersController.DespawnScenePlayer] Player: {0} was not registered";
    public const string ClearingLog = "[ScenePlayersController.ClearScenePlayers] Clearing {0} scenePlayers";
    public const string BlueprintClearedLog = "[ScenePlayersController.SetScenePlayerBlueprint] Scene player blueprint cleared";
    public const string BlueprintSetLog = "[ScenePlayersController.SetScenePlayerBlueprint] Scene player blueprint set: {0}";
    public const string RefreshingLog = "[ScenePlayersController.ResetAllSpawnedScenePlayers] Refreshing {0} scenePlayers";

    /// <summary>
    /// When false, the points are numbered in the order the search returns them, and neither their
    /// axis position nor their editor index counts.
    /// </summary>
    internal bool _autoIndexByPosition;
    internal SpawnPointAxis _autoIndexAxis = SpawnPointAxis.X;
    internal Transform? _scenePlayersContainer;
    /// <summary>
    /// Read at each pick, so a change affects the next point handed out and not the avatars already
    /// placed.
    /// </summary>
    internal SpawnPointSelectionType _spawnPointSelectionType;

    /// <summary>
    /// After ConfigureSceneSpawnPoints the point at position i has Index i; lookups by index rely
    /// on this.
    /// </summary>
    private readonly List<ScenePlayerSpawnPointBehaviour> _spawnPoints = [];
    /// <summary>
    /// Scratch list, refilled on each pick so that no new list is allocated; its content means
    /// nothing between calls.
    /// </summary>
    private readonly List<ScenePlayerSpawnPointBehaviour> _available = [];
    /// <summary>
    /// Ordered so that a reset places players in the order they were registered. A null value is a
    /// player registered without an avatar yet.
    /// </summary>
    private readonly OrderedDictionary<PlayerData, ScenePlayerBehaviour?> _scenePlayers = [];
    /// <summary>
    /// Holds only players whose avatar has been placed; one who is merely registered is missing
    /// here.
    /// </summary>
    private readonly Dictionary<int, ScenePlayerBehaviour> _scenePlayersByConnectionId = [];
    private ScenePlayerBehaviour? _scenePlayerObjectBlueprint;
    /// <summary>
    /// Index of the lower middle point, from which the InsideOut and OutsideIn orders measure their
    /// distance.
    /// </summary>
    private int _spawnPointsHalfSize;

    /// <summary>Raised when a player's avatar is placed for the first time (with it) or removed (with none).</summary>
    public event Action<PlayerData, ScenePlayerBehaviour?>? OnScenePlayerChanged;

    public IReadOnlyDictionary<PlayerData, ScenePlayerBehaviour?> ScenePlayers => _scenePlayers;

    public IReadOnlyDictionary<int, ScenePlayerBehaviour> ScenePlayersByConnectionId => _scenePlayersByConnectionId;

    public IReadOnlyList<ScenePlayerSpawnPointBehaviour> SpawnPoints => _spawnPoints;

    public int SpawnPointsHalfSize => _spawnPointsHalfSize;

    public ScenePlayerBehaviour? ScenePlayerObjectBlueprint => _scenePlayerObjectBlueprint;

    /// <summary>Collects the active spawn points of the loaded scenes, orders and numbers them 0, 1, 2, ...</summary>
    public void ConfigureSceneSpawnPoints()
    {
        _spawnPoints.Clear();
        var found = FindObjectsByType<ScenePlayerSpawnPointBehaviour>();
        if (found.Length == 0) Log.Warning(NoSpawnPointsWarning);
        IEnumerable<ScenePlayerSpawnPointBehaviour> ordered = found;
        // The editor index decides first and position only breaks ties. Points at x = 1, 2, 3 with
        // editor indices 0, 5, 0 end up as x = 2, 1, 3 and are numbered 0, 1, 2.
        if (_autoIndexByPosition)
        {
            if (_autoIndexAxis is SpawnPointAxis.X or SpawnPointAxis.Y or SpawnPointAxis.Z)
            {
                var axis = _autoIndexAxis;
                ordered = ordered.OrderBy(p => Along(p.Transform.Position, axis));
            }
            else Log.Error(InvalidAxisError);
            // Stable: points of equal editor index keep their positional order.
            ordered = ordered.OrderByDescending(p => p.Index);
        }
        // The sorts are lazy and run here, still reading the editor indices. Numbering has to wait
        // until the list is filled, because it overwrites the values being sorted by.
        _spawnPoints.AddRange(ordered);
        for (var i = 0; i < _spawnPoints.Count; i++) _spawnPoints[i].Index = i;
        var count = _spawnPoints.Count;
        // Rounds half the count up and subtracts one: 1 point gives 0, 4 give 1, 5 give 2. An
        // empty list is handled apart, since Clamp would throw with a maximum of -1.
        _spawnPointsHalfSize = count == 0 ? 0 : Math.Clamp((int)Math.Ceiling(count * 0.5) - 1, 0, count - 1);
    }

    /// <summary>
    /// The caller lets only X, Y and Z through, so the last arm stands for Z.
    /// </summary>
    private static float Along(Vector3 position, SpawnPointAxis axis) => axis switch
    {
        SpawnPointAxis.X => position.X,
        SpawnPointAxis.Y => position.Y,
        _ => position.Z,
    };

    /// <summary>
    /// Clearing the blueprint leaves placed avatars alone but stops further spawns. Setting one
    /// gives an avatar to registered players who lack one; living avatars are only put back at
    /// their points, not rebuilt from the new blueprint.
    /// </summary>
    public void SetScenePlayerBlueprint(ScenePlayerBehaviour? blueprint)
    {
        _scenePlayerObjectBlueprint = blueprint;
        if (blueprint is null)
        {
            Log.Info(BlueprintClearedLog);
            return;
        }
        Log.Info(BlueprintSetLog, blueprint.GameObject.Name);
        ResetAllSpawnedScenePlayers();
    }

    /// <summary>Lists the player without an avatar, unless it is listed already.</summary>
    public void RegisterScenePlayer(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        _scenePlayers.TryAdd(player, null);
    }

    /// <summary>Places the player's avatar (made from the blueprint when it has none) at its spawn point.</summary>
    public ScenePlayerBehaviour? SpawnScenePlayer(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var blueprint = _scenePlayerObjectBlueprint;
        // Without a living blueprint nothing happens, even for a player who already has an avatar.
        if (!IsAlive(blueprint)) return null;
        Log.Info(SpawningLog, blueprint.GameObject.Name, player.ConnectionId);
        // A listed player may have no avatar yet, or one that was destroyed elsewhere; both count
        // as none and lead to a new copy.
        var existing = _scenePlayers.TryGetValue(player, out var registered) && IsAlive(registered) ? registered : null;
        var avatar = existing ?? Instantiate(blueprint.GameObject).GetComponent<ScenePlayerBehaviour>()!;
        var point = avatar.SpawnPoint;
        // An avatar that still holds a living point goes back to it and takes no second one. A
        // newly picked point is marked taken at once, so the next player in a reset gets another.
        if (!IsAlive(point))
        {
            point = GetAvailableSpawnPoint(setAsUnavailable: true);
            avatar.SpawnPoint = point;
        }
        if (point is null)
        {
            Log.Error(NoSpawnPointForPlayerError, player.ConnectionId);
            // Only the copy made in this call is destroyed. It is not listed yet, so neither map
            // has to be undone, and an existing avatar stays where it is.
            if (existing is null) Destroy(avatar.GameObject);
            return null;
        }
        avatar.Transform.Position = point.Transform.Position;
        avatar.Transform.LocalRotation = WorldRotation(point.Transform);
        // Parented after positioning: with worldPositionStays, the container's own offset does not
        // move the avatar off its point.
        if (IsAlive(_scenePlayersContainer)) avatar.Transform.SetParent(_scenePlayersContainer, worldPositionStays: true);
        if (existing is null)
        {
            // A new avatar starts inactive and nothing in this class switches it on; that is left
            // to the code that uses it.
            avatar.GameObject.SetActive(false);
            // Writing to a registered key keeps its place in the order, while an unregistered
            // player is added at the end. Both maps are filled before the event, so listeners can
            // already look the avatar up.
            _scenePlayers[player] = avatar;
            _scenePlayersByConnectionId.TryAdd(player.ConnectionId, avatar);
            OnScenePlayerChanged?.Invoke(player, avatar);
        }
        return avatar;
    }

    /// <summary>Removes the player's avatar and frees its spawn point.</summary>
    public void DespawnScenePlayer(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!_scenePlayers.Remove(player, out var avatar))
        {
            Log.Error(NotRegisteredError, player.ConnectionId);
            return;
        }
        _scenePlayersByConnectionId.Remove(player.ConnectionId);
        // Raised after the player has left both maps but before the avatar is destroyed. A player
        // registered without an avatar raises it too.
        OnScenePlayerChanged?.Invoke(player, null);
        DestroyScenePlayer(avatar);
    }

    /// <summary>
    /// Frees the point and destroys the object but leaves both maps untouched; DespawnScenePlayer
    /// removes the entries first.
    /// </summary>
    public void DestroyScenePlayer(ScenePlayerBehaviour? avatar)
    {
        if (!IsAlive(avatar)) return;
        if (IsAlive(avatar.SpawnPoint)) avatar.SpawnPoint.IsAvailable = true;
        Destroy(avatar.GameObject);
    }

    /// <summary>Destroys every avatar; the spawn points stay taken until <see cref="ResetAllSpawnPoints"/>.</summary>
    public void ClearScenePlayers()
    {
        Log.Info(ClearingLog, _scenePlayers.Count);
        foreach (var (player, avatar) in _scenePlayers)
        {
            if (IsAlive(avatar)) Destroy(avatar.GameObject);
            // Raised while the map is being enumerated, so a handler must not register, spawn or
            // despawn players: adding or removing an entry makes the loop throw. The player is
            // still listed at this moment, unlike in DespawnScenePlayer.
            OnScenePlayerChanged?.Invoke(player, null);
        }
        _scenePlayers.Clear();
        _scenePlayersByConnectionId.Clear();
    }

    /// <summary>Places every registered player's avatar back at its spawn point, in registration order.</summary>
    public void ResetAllSpawnedScenePlayers()
    {
        if (_scenePlayers.Count == 0) return;
        Log.Info(RefreshingLog, _scenePlayers.Count);
        // Works on a copy of the keys, because SpawnScenePlayer writes to the map for players who
        // get their first avatar.
        foreach (var player in _scenePlayers.Keys.ToArray()) SpawnScenePlayer(player);
    }

    /// <summary>
    /// Does not check whether an avatar still holds a point, so call it once the avatars are gone;
    /// otherwise a held point can be handed to a second player.
    /// </summary>
    public void ResetAllSpawnPoints()
    {
        foreach (var point in _spawnPoints) point.IsAvailable = true;
    }

    /// <summary>The next point by the selection order; marked taken when asked.</summary>
    public ScenePlayerSpawnPointBehaviour? GetAvailableSpawnPoint(bool setAsUnavailable)
    {
        if (_spawnPoints.Count == 0)
        {
            Log.Error(NoSpawnPointConfiguredError);
            return null;
        }
        _available.Clear();
        foreach (var point in _spawnPoints)
            if (point.IsAvailable) _available.Add(point);
        // Sorts by the points' own comparison, highest index first. With points 0 to 3 free,
        // Linear therefore picks 3 and LinearReverse picks 0.
        _available.Sort();
        if (_available.Count == 0)
        {
            Log.Error(NoSpawnPointAvailableError);
            return null;
        }
        ScenePlayerSpawnPointBehaviour? found;
        switch (_spawnPointSelectionType)
        {
            case SpawnPointSelectionType.Random:
                found = _available[DeviceRuntime.Current!.Random.Next(_available.Count)];
                break;
            case SpawnPointSelectionType.Linear:
                found = _available[0];
                break;
            case SpawnPointSelectionType.LinearReverse:
                found = _available[^1];
                break;
            case SpawnPointSelectionType.InsideOut:
                found = null;
                // Walks outward from the middle and stops at the first free point. With 4 points,
                // taken one after another, the order is 1, 2, 0, 3.
                for (var d = 0; d <= _spawnPointsHalfSize && found is null; d++) found = FromMiddle(d);
                break;
            case SpawnPointSelectionType.OutsideIn:
                found = null;
                // Walks the same pairs from the far end inward: with 4 points the order is 0, 3,
                // 1, 2.
                for (var d = _spawnPointsHalfSize; d >= 0 && found is null; d--) found = FromMiddle(d);
                break;
            default:
                Log.Error(InvalidTypeError, nameof(SpawnPointSelectionType), (int)_spawnPointSelectionType);
                return null;
        }
        if (found is null)
        {
            Log.Error(NotFoundError, _spawnPointSelectionType);
            return null;
        }
        // Without this mark a call is only a look: the point stays free, and a later call may
        // return it again.
        if (setAsUnavailable) found.IsAvailable = false;
        return found;
    }

    /// <summary>
    /// Tries the pair at distance d from the middle, lower index first. With 4 points the half size
    /// is 1, so d = 0 tries 1 then 2, and d = 1 tries 0 then 3.
    /// </summary>
    private ScenePlayerSpawnPointBehaviour? FromMiddle(int d) =>
        GetSpawnPointIfAvailable(_spawnPointsHalfSize - d) ?? GetSpawnPointIfAvailable(_spawnPointsHalfSize + 1 + d);

    /// <summary>The point of that index when it is available; an empty list or a bad index is logged.</summary>
    public ScenePlayerSpawnPointBehaviour? GetSpawnPointIfAvailable(int index)
    {
        if (_spawnPoints.Count == 0)
        {
            Log.Error(IndexNoPointsError);
            return null;
        }
        if (index < 0 || index >= _spawnPoints.Count)
        {
            Log.Error(InvalidIndexError);
            return null;
        }
        var point = _spawnPoints[index];
        // A taken point also gives null, but without a log line, since the pair search meets taken
        // points in normal use.
        return point.IsAvailable ? point : null;
    }

    private static Quaternion WorldRotation(Transform t)
    {
        var rotation = t.LocalRotation;
        // Climbs to the root, putting each parent's rotation on the left so that the child's turn
        // applies first and the parent's after it. A point without a parent returns its local
        // rotation unchanged.
        for (var p = t.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        return rotation;
    }
}
