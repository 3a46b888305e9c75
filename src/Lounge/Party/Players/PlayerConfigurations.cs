using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;

namespace Lounge.Party.Players;

/// <summary>Where the players' code finds the game and customization configurations of the current device.</summary>
public static class PlayerConfigurations
{
    private static readonly DeviceLocal<CustomizationConfigurationSO?> s_fallbackCustomization = new();

    /// <summary>The game data controller's configuration; none without that controller.</summary>
    public static GameConfigurationSO? GameConfig => GameDataController.DoesInstanceExist()?.GameConfig;

    /// <summary>The customization controller's characters; without that controller, the shipped catalogue.</summary>
    public static CustomizationConfigurationSO? Customization =>
        CustomizationController.DoesInstanceExist()?.Config
        ?? (s_fallbackCustomization.Value ??= AssetLoader.Load<CustomizationConfigurationSO>(CustomizationConfigurationSO.AssetKey));
}
