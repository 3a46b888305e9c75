using Lounge.Engine;

namespace Lounge.Screens.Host.Settings;

/// <summary>Marks the settings screen's confirm-changes dialog; it has no behaviour of its own.</summary>
public sealed class SettingsMainMenuDialog : Behaviour
{
}
