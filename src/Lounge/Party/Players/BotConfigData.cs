using System.Text.Json.Serialization;

namespace Lounge.Party.Players;

/// <summary>One bot name of the bots configuration; two are equal when their names are equal (ordinal).</summary>
public sealed record BotConfigData
{
    /// <summary>The content key of the bots configuration: a JSON array of {"Name": …}.</summary>
    public const string AssetKey = "BotsBaseConfig";

    [JsonPropertyName("Name")]
    public string? Name { get; init; }

    public bool Equals(BotConfigData? other) => other is not null && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override int GetHashCode() => Name is null ? 0 : StringComparer.Ordinal.GetHashCode(Name);
}
