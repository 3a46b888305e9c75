using System.Text.Json;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame;

/// <summary>
/// Host: the product's game configuration with the mini-game catalogue, and a record per mini-game counting the
/// games finished during the run. Records live in memory only: every run starts at 0.
/// </summary>
public sealed class GameDataController : SingletonBehaviour<GameDataController>
{
    public const string GamePrefsKeyPrefix = "Game_";
    public const string GameFinishedLog = "[GameDataController.GameFinished] Saving game data of {0}: {1}";
    public const string UnknownGameError = "[GameDataController.GameFinished] There is no game data for game id: {0}";
    public const string MissingCatalogueEntryError = "[GameDataController] Mini-game configuration not found: {0}";

    /// <summary>Set by the scene's builder; the shipped asset when left empty.</summary>
    internal GameConfigurationSO? _gameConfig;

    private readonly Dictionary<string, GameData> _gameDataById = new(StringComparer.Ordinal);

    public GameConfigurationSO? GameConfig
    {
        get
        {
            if (_gameConfig is not null) return _gameConfig;
            _gameConfig = AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey);
            if (_gameConfig is not null) FillCatalogue(_gameConfig);
            return _gameConfig;
        }
    }

    public IReadOnlyDictionary<string, GameData> GamesData => _gameDataById;

    public static string GetGamePrefsKey(string gameId) => GamePrefsKeyPrefix + gameId;

    protected override void Start()
    {
        base.Start();
        if (GameConfig is not { } config) return;
        foreach (var game in config.MiniGameConfigs)
            if (game is not null) LoadGameData(game.Id, null);
    }

    /// <summary>Makes the game's record available (a new one at 0 when there is none) and hands it to the callback.</summary>
    public void LoadGameData(string gameId, GameDataEventHandler? callback)
    {
        ArgumentNullException.ThrowIfNull(gameId);
        if (!_gameDataById.TryGetValue(gameId, out var data))
        {
            data = new GameData { GameId = gameId, TotalGamesPlayed = 0 };
            _gameDataById[gameId] = data;
        }
        callback?.Invoke(gameId, data);
    }

    /// <summary>Counts one finished game for the asset's id; an id without a record counts nothing.</summary>
    public void GameFinished(MiniGameConfigurationSO game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!_gameDataById.TryGetValue(game.Id, out var data))
        {
            Log.Error(UnknownGameError, game.Id);
            return;
        }
        data.TotalGamesPlayed++;
        Log.Info(GameFinishedLog, game.Id, JsonSerializer.Serialize(data));
    }

    /// <summary>The first catalogue entry with this id (ordinal), else none.</summary>
    public bool TryGetGameConfigurationSO(string gameId, out MiniGameConfigurationSO? asset)
    {
        asset = null;
        if (GameConfig is not { } config) return false;
        foreach (var game in config.MiniGameConfigs)
        {
            if (game is null || !string.Equals(game.Id, gameId, StringComparison.Ordinal)) continue;
            asset = game;
            return true;
        }
        return false;
    }

    // The shipped asset lists its catalogue by asset keys; the entries are read once, when the asset is.
    private static void FillCatalogue(GameConfigurationSO config)
    {
        if (config.MiniGameConfigs.Length > 0 || config.MiniGameConfigKeys.Count == 0) return;
        var games = new List<MiniGameConfigurationSO>(config.MiniGameConfigKeys.Count);
        foreach (var key in config.MiniGameConfigKeys)
        {
            if (AssetLoader.Load<MiniGameConfigurationSO>(key) is { } game) games.Add(game);
            else Log.Error(MissingCatalogueEntryError, key);
        }
        config.MiniGameConfigs = [.. games];
    }
}
