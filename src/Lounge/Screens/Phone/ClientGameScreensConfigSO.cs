using System.Text.Json.Serialization;
using Lounge.Framework.Core;
using Lounge.UI.Screens;

namespace Lounge.Screens.Phone;

/// <summary>The mini-game phone screens a phone can open: one screen configuration per screen id.</summary>
public sealed class ClientGameScreensConfigSO : ZelkAsset
{
    public const string AssetKey = "screens/phone/game-screens";

    /// <summary>Asset keys of the screen configurations (for example "screens/phone/zariz").</summary>
    [JsonPropertyName("screenConfigurationKeys")]
    public List<string> ScreenConfigurationKeys { get; set; } = [];

    [JsonIgnore]
    public List<ZelkScreenConfiguration> ScreenConfigurations { get; } = [];

    /// <summary>The asset of the key with its configurations loaded; an empty list when the file is missing.</summary>
    public static ClientGameScreensConfigSO Load(string key = AssetKey)
    {
        var config = AssetLoader.Load<ClientGameScreensConfigSO>(key) ?? Create<ClientGameScreensConfigSO>();
        if (config.ScreenConfigurations.Count == 0)
            foreach (var screenKey in config.ScreenConfigurationKeys)
                if (AssetLoader.Load<ZelkScreenConfiguration>(screenKey) is { } screen) config.ScreenConfigurations.Add(screen);
        return config;
    }

    public ZelkScreenConfiguration? Find(string screenId)
    {
        foreach (var c in ScreenConfigurations)
            if (string.Equals(c.ScreenId, screenId, StringComparison.Ordinal)) return c;
        return null;
    }
}
