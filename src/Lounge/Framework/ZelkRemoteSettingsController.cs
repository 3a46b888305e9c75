using System.Globalization;
using Lounge.Engine;

namespace Lounge.Framework;

/// <summary>
/// The remote-settings front: every component reads remote configuration through <c>TryGetRemoteSetting</c>. Until
/// the provider reports initialised, reads answer from the value cached on the device under the same key (or the
/// default); afterwards they ask the provider and cache what it found. The cache shares the device store with the
/// other device-local keys and reaches the disk with the store's next save.
/// </summary>
public abstract class ZelkRemoteSettingsController : SingletonBehaviour<ZelkRemoteSettingsController>
{
    /// <summary>Developer asset (set by the scene's builder); no operation reads it.</summary>
    public RemoteConfigDebugSettings? debugSettings;

    /// <summary>Asks for a preferences save in the next per-frame step.</summary>
    protected bool _mustSavePrefs;

    /// <summary>Raised after each activated fetch; subscribers read their keys again.</summary>
    public event RemoteSettingsFetchDelegate? EvtRemoteSettingsFetch;

    public abstract bool IsInitialized();

    protected abstract bool _TryGetRemoteSetting(string key, bool defaultValue, out bool result);
    protected abstract bool _TryGetRemoteSetting(string key, int defaultValue, out int result);
    protected abstract bool _TryGetRemoteSetting(string key, long defaultValue, out long result);
    protected abstract bool _TryGetRemoteSetting(string key, float defaultValue, out float result);
    protected abstract bool _TryGetRemoteSetting(string key, double defaultValue, out double result);
    protected abstract bool _TryGetRemoteSetting(string key, string defaultValue, out string result);

    /// <summary>Raises <see cref="EvtRemoteSettingsFetch"/> when anyone listens; the provider calls it after each activation.</summary>
    public void TriggerRemoteSettingsFetchedEvent() => EvtRemoteSettingsFetch?.Invoke(this);

    protected override void Update()
    {
        if (!_mustSavePrefs) return;
        _mustSavePrefs = false;
        ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
    }

    public bool TryGetRemoteSetting(string key, bool defaultValue, out bool result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs)) return Default(defaultValue, out result);
            result = PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) != 0;
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs) PlayerPrefs.SetInt(key, result ? 1 : 0);
        return true;
    }

    public bool TryGetRemoteSetting(string key, int defaultValue, out int result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs)) return Default(defaultValue, out result);
            result = PlayerPrefs.GetInt(key, defaultValue);
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs) PlayerPrefs.SetInt(key, result);
        return true;
    }

    public bool TryGetRemoteSetting(string key, long defaultValue, out long result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs) || !long.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out result))
                return Default(defaultValue, out result);
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs)
            PlayerPrefs.SetString(key, result.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public bool TryGetRemoteSetting(string key, float defaultValue, out float result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs)) return Default(defaultValue, out result);
            result = PlayerPrefs.GetFloat(key, defaultValue);
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs) PlayerPrefs.SetFloat(key, result);
        return true;
    }

    public bool TryGetRemoteSetting(string key, double defaultValue, out double result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs)
                || !double.TryParse(PlayerPrefs.GetString(key, ""), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out result))
                return Default(defaultValue, out result);
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs)
            PlayerPrefs.SetString(key, result.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public bool TryGetRemoteSetting(string key, string defaultValue, out string result, bool ignorePlayerPrefs = false)
    {
        if (!IsInitialized())
        {
            if (!TryCached(key, ignorePlayerPrefs)) return Default(defaultValue, out result);
            result = PlayerPrefs.GetString(key, defaultValue);
            return true;
        }
        if (_TryGetRemoteSetting(key, defaultValue, out result) && !ignorePlayerPrefs) PlayerPrefs.SetString(key, result ?? "");
        return true;
    }

    private static bool TryCached(string key, bool ignorePlayerPrefs) => !ignorePlayerPrefs && PlayerPrefs.HasKey(key);

    private static bool Default<T>(T defaultValue, out T result)
    {
        result = defaultValue;
        return false;
    }
}
