using System.Text.Json.Serialization;
using Lounge.Party.Configuration;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's setup: each phone taps once per round; a tap is worth up to <see cref="MaxTapPoints"/>.</summary>
public sealed class TapGameConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("maxTapPoints")]
    public int MaxTapPoints = 10;
}

/// <summary>The test game's catalogue asset.</summary>
public sealed class TapGameConfigurationSO : MiniGameConfigurationSO<TapGameConfiguration>;
