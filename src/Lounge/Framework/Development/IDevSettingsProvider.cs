namespace Lounge.Framework.Development;

/// <summary>Gives the editor-set developer settings.</summary>
public interface IDevSettingsProvider
{
    DevelopmentSettingsSO? GetDevSettings();
}
