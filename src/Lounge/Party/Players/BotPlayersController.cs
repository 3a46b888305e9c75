/*
 * Keeps the host's computer players in step with its lobby. On waking, the registered instance
 * reads the list of names and subscribes to the lobby events; creation opens joining, while exit
 * closes it and removes the bots. AddBotPlayer takes the lowest free id, copies the template,
 * gives the copy its id, activates it and hands it to NetworkPlayersController. A bot being named
 * calls back into GetRandomBotConfigAvailable, and the entry it gets stays in _usedBotConfigs
 * until RemoveBotPlayer releases it.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net.Eos;

namespace Lounge.Party.Players;

/// <summary>
/// The host's bots: ids from 20000, names from the bots configuration, added only while the host has a lobby
/// and removed when it leaves it.
/// </summary>
public sealed class BotPlayersController : SingletonBehaviour<BotPlayersController>
{
    public const int CONNECTION_ID_START_INDEX = 20000;
    public const string ConfigError = "[BotPlayersController] Could not load bots config: {0}";
    public const string MissingConfigText = "BotsBaseConfig asset is null";
    public const string AddingLog = "[BotPlayersController.AddBotPlayer] Registering BotPlayer with id {0}";
    public const string RemovingLog = "[BotPlayersController.RemoveBotPlayer] Removing BotPlayer with id {0}";
    public const string UnknownBotError = "[BotPlayersController.RemoveBotPlayer] BotPlayer with id {0} does not exists";
    public const string UnusedNameWarning = "[BotPlayersController.RemoveBotPlayer] BotPlayer with id {0} does not exists in _usedBotConfigs";
    public const int MaxNameTries = 50;

    /// <summary>Template of a bot: an object with a <see cref="BotPlayerBehaviour"/> (set by the scene's builder).</summary>
    internal GameObject? _botPlayerBehaviourBlueprint;

    private readonly Dictionary<int, BotPlayerBehaviour> _botPlayers = [];
    /// <summary>
    /// Entries now held by bots; they are matched by name, so two configuration entries with equal
    /// names count as one when checked.
    /// </summary>
    private readonly List<BotConfigData> _usedBotConfigs = [];
    private List<BotConfigData>? _botBaseConfigs;
    private int _maxConnections;
    /// <summary>
    /// Gates AddBotPlayer only; bots can be removed whatever its value.
    /// </summary>
    private bool _enableJoining;
    private bool _subscribed;

    public int PlayersCount => _botPlayers.Count;

    public bool JoiningEnabled => _enableJoining;

    public IReadOnlyList<BotConfigData> BotBaseConfigs => _botBaseConfigs ?? [];

    protected override void Awake()
    {
        base.Awake();
        // A duplicate instance stops here, so it neither loads names nor reacts to lobby events.
        if (!IsRegisteredInstance) return;
        _maxConnections = NetworkPlayersController.MAX_CONNECTIONS;
        LoadBotsConfig();
        ZNetLobbyManagerEOS.OnLobbyCreated += OnLobbyCreated;
        ZNetLobbyManagerEOS.OnLobbyExited += OnLobbyExited;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The lobby events are static and would keep calling a destroyed controller; the flag
        // limits this to the instance that subscribed.
        if (_subscribed)
        {
            ZNetLobbyManagerEOS.OnLobbyCreated -= OnLobbyCreated;
            ZNetLobbyManagerEOS.OnLobbyExited -= OnLobbyExited;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    // The bots' names ship as a text file of the data folder, read once when the controller wakes.
    private void LoadBotsConfig()
    {
        var path = Path.Combine(AssetLoader.DataFolder, "party", BotConfigData.AssetKey + ".json");
        string? text = null;
        try
        {
            // A missing file leaves the text null, which OnBotsConfigTextLoaded reports through
            // the same error log as malformed JSON.
            if (File.Exists(path)) text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Log.Error(ConfigError, e);
            return;
        }
        OnBotsConfigTextLoaded(text, BotConfigData.AssetKey);
    }

    public void OnBotsConfigTextLoaded(string? text, string address)
    {
        try
        {
            if (text is null) throw new InvalidOperationException(MissingConfigText);
            // The JSON literal null deserializes to a null list, so it is turned into an error
            // here. After any failure the previous list stays; on a first load that means none,
            // and bots get numbered names.
            _botBaseConfigs = JsonSerializer.Deserialize<List<BotConfigData>>(text) ?? throw new JsonException("the bots config is null");
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException)
        {
            Log.Error(ConfigError, e);
        }
    }

    public void OnLobbyCreated(bool success, Net.Eos.ZNetResult result) => _enableJoining = true;

    public void OnLobbyExited(string? lobbyId, bool success, Net.Eos.ZNetResult result)
    {
        // Joining closes before the removals, so an AddBotPlayer call made in response to one of
        // them does nothing.
        _enableJoining = false;
        RemoveAllBotPlayers();
    }

    public BotPlayerBehaviour? GetPlayer(int connectionId) => _botPlayers.GetValueOrDefault(connectionId);

    /// <summary>
    /// Two limits apply: the bots' own count and the registry's room for another player. Without a
    /// registry there is no slot.
    /// </summary>
    public bool BotSlotAvailable() =>
        _botPlayers.Count < _maxConnections && NetworkPlayersController.DoesInstanceExist() is { CanConnectAdditionalPlayers: true };

    public int GetAvailableBotConnectionId()
    {
        if (!BotSlotAvailable()) return -1;
        // Gaps are filled first: with 20000 and 20002 in use, the result is 20001.
        for (var i = 0; i < _maxConnections; i++)
            if (!_botPlayers.ContainsKey(CONNECTION_ID_START_INDEX + i)) return CONNECTION_ID_START_INDEX + i;
        return -1;
    }

    public void AddBotPlayer()
    {
        if (!_enableJoining) return;
        var id = GetAvailableBotConnectionId();
        // Catches the -1 that means no slot is available.
        if (id < CONNECTION_ID_START_INDEX) return;
        if (!IsAlive(_botPlayerBehaviourBlueprint)) return;
        Log.Info(AddingLog, id);
        var copy = Instantiate(_botPlayerBehaviourBlueprint);
        var bot = copy.GetComponent<BotPlayerBehaviour>() ?? copy.AddComponent<BotPlayerBehaviour>();
        // The id is set while the copy is not yet activated, so it is in place before the bot runs
        // or is registered.
        bot.Configure(id);
        copy.SetActive(true);
        // The bot enters the dictionary before registration, so GetPlayer can already find it
        // while the registry handles it.
        if (_botPlayers.TryAdd(id, bot)) NetworkPlayersController.Instance?.RegisterPlayer(bot);
    }

    public void RemoveBotPlayer(int connectionId)
    {
        Log.Info(RemovingLog, connectionId);
        if (!_botPlayers.TryGetValue(connectionId, out var bot))
        {
            Log.Error(UnknownBotError, connectionId);
            return;
        }
        // The registry lets go of the player first, while the bot's object still exists; the
        // object is destroyed last.
        NetworkPlayersController.DoesInstanceExist()?.UnregisterPlayer(connectionId);
        _botPlayers.Remove(connectionId);
        if (!IsAlive(bot)) return;
        // The bot's current name is the key for releasing its entry. A numbered name such as
        // "Bot1" normally has no entry, so the warning below is expected for it.
        var used = _usedBotConfigs.FindIndex(c => string.Equals(c.Name, bot.PlayerName, StringComparison.Ordinal));
        if (used < 0) Log.Warning(UnusedNameWarning, connectionId);
        else _usedBotConfigs.RemoveAt(used);
        Destroy(bot.GameObject);
    }

    public void RemoveAllBotPlayers()
    {
        // Iterates over a copy of the ids because RemoveBotPlayer changes the dictionary.
        foreach (var id in _botPlayers.Keys.ToArray()) RemoveBotPlayer(id);
    }

    /// <summary>A listed name no living bot holds (at most 50 random tries), now held; none otherwise.</summary>
    public BotConfigData? GetRandomBotConfigAvailable()
    {
        if (_botBaseConfigs is not { Count: > 0 } configs || _usedBotConfigs.Count >= configs.Count) return null;
        // The cap ends the search when random picks keep hitting held names, for example when the
        // free entries repeat a name in use; the caller then falls back to a numbered name.
        for (var i = 0; i < MaxNameTries; i++)
        {
            var candidate = configs[Runtime.Random.Next(configs.Count)];
            if (_usedBotConfigs.Contains(candidate)) continue;
            _usedBotConfigs.Add(candidate);
            return candidate;
        }
        return null;
    }
}
