using Lounge.Party.Configuration;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

/// <summary>The setup overlay: the shared one (how to play, start, leave); DuvadOrizav has no choices of its own, it only keeps the configuration.</summary>
public sealed partial class DuvadOrizavSetupServerScreen : GameSetupScreen
{
    public const string InvalidConfigurationError = "[DuvadOrizavSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";

    private MiniGameConfiguration? _duvadOrizavConfiguration;
    private bool _configurationTaken;

    /// <summary>The running game's configuration, taken at the first showing; none when it is not DuvadOrizav's.</summary>
    public MiniGameConfiguration? DuvadOrizavConfiguration => _duvadOrizavConfiguration;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        TryInitializeGameConfiguration();
    }

    public override void HandleScreenHide() => base.HandleScreenHide();

    internal void TryInitializeGameConfiguration()
    {
        if (_configurationTaken) return;
        _configurationTaken = true;
        _duvadOrizavConfiguration = RunningConfiguration<DuvadOrizav.DuvadOrizavConfiguration>(InvalidConfigurationError);
    }
}
