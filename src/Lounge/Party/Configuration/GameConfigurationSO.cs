using System.Numerics;
using System.Text.Json.Serialization;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Development;
using Lounge.Platform.Content;

namespace Lounge.Party.Configuration;

/// <summary>
/// The product's configuration: the mini-game catalogue in display order, the player colours by player index and
/// the player icons (content references; a player's icon is identified by the reference's GUID).
/// </summary>
public sealed class GameConfigurationSO : ZelkAsset
{
    public const string AssetKey = "party/GameConfiguration";
    public const string PlayerColorError = "Could not retrieve player color for index: {0}";

    /// <summary>Opaque black: the colour of an index without one.</summary>
    public static readonly Vector4 MissingPlayerColor = new(0f, 0f, 0f, 1f);


    [JsonInclude, JsonPropertyName("playerColors"), JsonConverter(typeof(RgbaHexArrayJsonConverter))]
    private Vector4[]? _playerColors;

    [JsonInclude, JsonPropertyName("playerIcons")]
    private AssetReference[]? _playerIcons;

    /// <summary>Asset keys of the catalogue entries, in display order; whoever loads the catalogue fills <see cref="MiniGameConfigs"/> from them.</summary>
    [JsonPropertyName("miniGameConfigKeys")]
    public List<string> MiniGameConfigKeys { get; set; } = [];

    [JsonIgnore]
    public MiniGameConfigurationSO[] MiniGameConfigs { get; set; } = [];

    [JsonIgnore]
    public Vector4[]? PlayerColors
    {
        get => _playerColors;
        set => _playerColors = value;
    }

    [JsonIgnore]
    public AssetReference[]? PlayerIcons
    {
        get => _playerIcons;
        set => _playerIcons = value;
    }

    /// <summary>The developer-settings asset of the developer-settings controller, when there is one.</summary>
    [JsonIgnore]
    public DevelopmentSettingsSO? DevSettings => DevSettingsController.DoesInstanceExist()?.GetDevSettings();

    /// <summary>The colour of a player index; an index without a colour logs an error and gives opaque black.</summary>
    public Vector4 GetPlayerColor(int playerIndex)
    {
        if (_playerColors is null || playerIndex < 0 || playerIndex >= _playerColors.Length)
        {
            Log.Error(PlayerColorError, playerIndex);
            return MissingPlayerColor;
        }
        return _playerColors[playerIndex];
    }
}
