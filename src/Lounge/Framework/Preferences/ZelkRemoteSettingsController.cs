using System.Globalization;
using Lounge.Engine;

using Lounge.Framework.Core;
namespace Lounge.Framework.Preferences;

/// <summary>
/// The remote-settings front: every component reads remote configuration through <c>TryGetRemoteSetting</c>. Until
/// the provider reports initialised, reads answer from the value cached on the device under the same key (or the
/// default); afterwards they ask the provider and cache what it found. The cache shares the device store with the
/// other device-local keys and reaches the disk with the store's next save.
/// </summary>
public abstract class ZelkRemoteSettingsController : SingletonBehaviour<ZelkRemoteSettingsController>
{
    public const string SubscriberExceptionText = "[ZelkRemoteSettingsController.TriggerRemoteSettingsFetchedEvent] A subscriber of EvtRemoteSettingsFetch failed: {0}";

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

    /// <summary>
    /// Raises <see cref="EvtRemoteSettingsFetch"/>; the provider calls it after each activation. Each subscriber runs
    /// in its own guard, so one failing reader does not keep the others on stale values.
    /// </summary>
    public void TriggerRemoteSettingsFetchedEvent() =>
        GuardedEvent.RaiseEach(EvtRemoteSettingsFetch, handler => handler(this), SubscriberExceptionText);

    protected override void Update()
    {
        if (!_mustSavePrefs) return;
        _mustSavePrefs = false;
        ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
    }

    public bool TryGetRemoteSetting(string key, bool defaultValue, out bool result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, bool d, out bool v) =>
            {
                v = PlayerPrefs.GetInt(k, d ? 1 : 0) != 0;
                return true;
            },
            static (k, v) => PlayerPrefs.SetInt(k, v ? 1 : 0));

    public bool TryGetRemoteSetting(string key, int defaultValue, out int result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, int d, out int v) =>
            {
                v = PlayerPrefs.GetInt(k, d);
                return true;
            },
            PlayerPrefs.SetInt);

    public bool TryGetRemoteSetting(string key, long defaultValue, out long result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, long _, out long v) => long.TryParse(PlayerPrefs.GetString(k, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out v),
            static (k, v) => PlayerPrefs.SetString(k, v.ToString(CultureInfo.InvariantCulture)));

    public bool TryGetRemoteSetting(string key, float defaultValue, out float result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, float d, out float v) =>
            {
                v = PlayerPrefs.GetFloat(k, d);
                return true;
            },
            PlayerPrefs.SetFloat);

    public bool TryGetRemoteSetting(string key, double defaultValue, out double result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, double _, out double v) =>
                double.TryParse(PlayerPrefs.GetString(k, ""), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out v),
            static (k, v) => PlayerPrefs.SetString(k, v.ToString(CultureInfo.InvariantCulture)));

    public bool TryGetRemoteSetting(string key, string defaultValue, out string result, bool ignorePlayerPrefs = false) =>
        TryGet(key, defaultValue, out result, ignorePlayerPrefs, _TryGetRemoteSetting,
            static (string k, string d, out string v) =>
            {
                v = PlayerPrefs.GetString(k, d);
                return true;
            },
            static (k, v) => PlayerPrefs.SetString(k, v ?? ""));

    private delegate bool Getter<T>(string key, T defaultValue, out T result);

    /// <summary>
    /// The read of one type: before initialisation the cached value (<paramref name="readCache"/>) or the default;
    /// afterwards the provider's answer, cached (<paramref name="writeCache"/>) when found unless told not to.
    /// </summary>
    private bool TryGet<T>(string key, T defaultValue, out T result, bool ignorePlayerPrefs, Getter<T> provider, Getter<T> readCache, Action<string, T> writeCache)
    {
        if (!IsInitialized())
        {
            if (!ignorePlayerPrefs && PlayerPrefs.HasKey(key) && readCache(key, defaultValue, out result)) return true;
            result = defaultValue;
            return false;
        }
        if (provider(key, defaultValue, out result) && !ignorePlayerPrefs) writeCache(key, result);
        return true;
    }
}
