using System.Text.Json.Serialization;

namespace Lounge.Party.Configuration;

/// <summary>
/// The catalogue entry of a mini-game: an activity with a game configuration. A catalogue file names its game's
/// asset type first, as "$type" (one line per game below).
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(Games.Word.Zariz.ZarizConfigurationSO), "Zariz")]
[JsonDerivedType(typeof(Games.Word.Zodarerudoz.ZodarerudozVersusConfigurationSO), "ZodarerudozVersus")]
[JsonDerivedType(typeof(Games.Word.Zodarerudoz.ZodarerudozConfigurationSO), "ZodarerudozCoop")]
[JsonDerivedType(typeof(Games.Word.Dededuzaz.PunchlineConfigurationSO), "Dededuzaz")]
public abstract class MiniGameConfigurationSO : BaseActivityConfigurationSO
{
    /// <summary>The game's configuration: the run-time copy in play.</summary>
    public abstract MiniGameConfiguration? GetConfiguration();

    /// <summary>Drops the run-time copy, so the next read starts again from the edited values.</summary>
    public abstract void ClearConfiguration();
}
