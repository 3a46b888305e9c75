using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>Dededuzaz's setup overlay: the shared one, knowing the running configuration; it offers no selectors of its own.</summary>
public sealed class PunchlineSetupServerScreen : GameSetupScreen
{
    public const string InvalidConfigurationError = "[PunchlineSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";

    private PunchlineConfiguration? _punchlineConfiguration;

    public PunchlineConfiguration? PunchlineConfiguration => _punchlineConfiguration;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        TryInitializeGameConfiguration();
    }

    // Taken once: later showings keep the configuration of the first.
    private void TryInitializeGameConfiguration() => _punchlineConfiguration ??= RunningConfiguration<PunchlineConfiguration>(InvalidConfigurationError);
}
