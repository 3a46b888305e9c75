using Lounge.Framework.Core;

namespace Lounge.Framework.Development;

/// <summary>Holds the editor-set developer settings and registers itself as their provider when it is created.</summary>
public sealed class DevSettingsController : SingletonBehaviour<DevSettingsController>, IDevSettingsProvider
{
    /// <summary>The editor-set asset (set by the scene's builder). The content address reads this one, never the file's copy.</summary>
    public DevelopmentSettingsSO? DevSettings;

    public DevelopmentSettingsSO? GetDevSettings() => DevSettings;

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance) DevelopmentSettings.RegisterDevSettingsProvider(this);
    }
}
