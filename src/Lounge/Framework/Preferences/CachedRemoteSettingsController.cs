namespace Lounge.Framework.Preferences;

/// <summary>
/// The remote-settings front with no provider behind it: never initialised, so every read answers from the value
/// cached on the device by an earlier run, or the default. For a scene that must not reach the remote configuration;
/// the first scene holds the Firebase provider.
/// </summary>
public sealed class CachedRemoteSettingsController : ZelkRemoteSettingsController
{
    public override bool IsInitialized() => false;

    protected override bool _TryGetRemoteSetting(string key, bool defaultValue, out bool result) => Missing(defaultValue, out result);
    protected override bool _TryGetRemoteSetting(string key, int defaultValue, out int result) => Missing(defaultValue, out result);
    protected override bool _TryGetRemoteSetting(string key, long defaultValue, out long result) => Missing(defaultValue, out result);
    protected override bool _TryGetRemoteSetting(string key, float defaultValue, out float result) => Missing(defaultValue, out result);
    protected override bool _TryGetRemoteSetting(string key, double defaultValue, out double result) => Missing(defaultValue, out result);
    protected override bool _TryGetRemoteSetting(string key, string defaultValue, out string result) => Missing(defaultValue, out result);

    private static bool Missing<T>(T defaultValue, out T result)
    {
        result = defaultValue;
        return false;
    }
}
