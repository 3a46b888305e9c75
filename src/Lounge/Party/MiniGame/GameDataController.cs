using Lounge.Framework.Core;
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame;

/// <summary>Holds the product's game configuration for the host's players and games.</summary>
public sealed class GameDataController : SingletonBehaviour<GameDataController>
{
    /// <summary>Set by the scene's builder; the shipped asset when left empty.</summary>
    public GameConfigurationSO? _gameConfig;

    public GameConfigurationSO? GameConfig => _gameConfig ??= AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey);
}
