using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;

namespace Lounge.Party.Players;

/// <summary>Where the players' code finds the game and customization configurations of the current device.</summary>
public static class PlayerConfigurations
{
    private static readonly DeviceLocal<CustomizationConfigurationSO?> s_customization = new();

    /// <summary>The game data controller's configuration; none without that controller.</summary>
    public static GameConfigurationSO? GameConfig => GameDataController.DoesInstanceExist()?.GameConfig;

    /// <summary>The characters on offer: the shipped catalogue unless a device set another.</summary>
    public static CustomizationConfigurationSO? Customization
    {
        get => s_customization.Value ??= AssetLoader.Load<CustomizationConfigurationSO>(CustomizationConfigurationSO.AssetKey);
        set => s_customization.Value = value;
    }
}
