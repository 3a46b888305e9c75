namespace Lounge.Party.Configuration;

/// <summary>
/// The catalogue entry of a mini-game: an activity with a game configuration. A catalogue file names its game's
/// asset type first, as "$type"; each game's module registers its own (<see cref="MiniGame.GameRegistry"/>).
/// </summary>
public abstract class MiniGameConfigurationSO : BaseActivityConfigurationSO
{
    /// <summary>The property of a catalogue file that names the game's configuration type.</summary>
    public const string TypeProperty = "$type";

    /// <summary>The game's configuration: the run-time copy in play.</summary>
    public abstract MiniGameConfiguration? GetConfiguration();

    /// <summary>Drops the run-time copy, so the next read starts again from the edited values.</summary>
    public abstract void ClearConfiguration();
}
