namespace Lounge.Framework.Preferences;

/// <summary>Freshly fetched remote values were activated; the argument is the remote-settings front.</summary>
public delegate void RemoteSettingsFetchDelegate(ZelkRemoteSettingsController controller);
