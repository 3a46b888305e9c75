using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Platform.Reachability;

namespace Lounge.Services.Backend;

/// <summary>
/// The preferences controller of the running system: mirrors every record that is not LocalPref to the signed-in
/// account's user data (ReadOnly records come from the read-only data). Writes go to the device at once and are
/// uploaded in batches of at most 10 keys in the late step while the login is live and the network verified; the
/// login answer's user data are applied when a login succeeds, the newer side winning a conflict.
/// </summary>
public sealed partial class PlayfabZelkPrefsController : ZelkPrefsController
{
    public const int MaxPrefsPerQuery = 10;
    public const string TagPrefix = "Tag_";
    public const string SaveNullKeyError = "[PlayfabZelkPrefsController.SavePrefOnBackend] Pref Key is null, things will blow up.";
    public const string LoadNullKeyError = "[PlayfabZelkPrefsController.LoadPrefFromBackend] Pref Key is null, things will blow up.";
    public const string SaveMissingPrefError = "[PlayfabZelkPrefsController.RequestSaveUserData] Couldn't find Pref with key \"{0}\". Something is wrong.";
    public const string RestoredPendingLog = "[PlayfabZelkPrefsController] Changes of an earlier run wait for the account: {0}";

    private static readonly DeviceEvent<Action> s_evtFinishedLoadingPrefsAfterLogin = new();

    /// <summary>Reads and logins also refresh the records from the service (set by the scene's builder).</summary>
    internal bool _loadPrefsFromBackendOnGetPrefValue;

    private readonly PrefsKeySet _prefsToLoadAfterLogin = new();
    private readonly PrefsKeySet _prefsKeysToLoad = new();
    private readonly PrefsKeySet _prefsKeysBeingLoaded = new();
    private readonly PrefsKeySet _prefsKeysToSave = new();
    private readonly PrefsKeySet _prefsKeysBeingSaved = new();
    private string _activeUserId = "";
    private readonly PendingBackendSaves _pendingSaves = new();

    /// <summary>The preference singleton as this class.</summary>
    public static new PlayfabZelkPrefsController? Instance => ZelkPrefsController.Instance as PlayfabZelkPrefsController;

    /// <summary>Raised when the set of keys expected after the last login became empty.</summary>
    public static event Action EvtFinishedLoadingPrefsAfterLogin
    {
        add => s_evtFinishedLoadingPrefsAfterLogin.Add(value);
        remove => s_evtFinishedLoadingPrefsAfterLogin.Remove(value);
    }

    internal IReadOnlyCollection<string> KeysToSave => _prefsKeysToSave.Snapshot();
    internal IReadOnlyCollection<string> KeysBeingSaved => _prefsKeysBeingSaved.Snapshot();
    internal IReadOnlyCollection<string> KeysToLoad => _prefsKeysToLoad.Snapshot();
    internal IReadOnlyCollection<string> KeysBeingLoaded => _prefsKeysBeingLoaded.Snapshot();

    protected override void _SetPrefValue(string key, string? value, PrefsValueEventDelegate? callback, PrefsOptions options)
    {
        if ((options & PrefsOptions.LocalPref) != 0)
        {
            base._SetPrefValue(key, value, callback, options);
            return;
        }
        var pref = GetPrefInstanceByKey(key, callback, null, options, null);
        pref.TrySetValueLocally(value, scheduleForBackendSave: true);
        if (pref.IsPendingBackendSave) _pendingSaves.Mark(pref);
        SavePrefOnBackend(pref, forceSave: false);
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance) RestorePendingSaves();
    }

    /// <summary>
    /// Records changed in an earlier run that never reached the account are pending again and queued, so the first
    /// live login of this run uploads them, or the login answer's newer entry replaces them.
    /// </summary>
    private void RestorePendingSaves()
    {
        _pendingSaves.Load();
        var restored = new List<string>();
        foreach (var (key, options) in _pendingSaves.Keys.ToArray())
        {
            const PrefsOptions NeverUploaded = PrefsOptions.LocalPref | PrefsOptions.ReadOnly | PrefsOptions.NoCache;
            if ((options & NeverUploaded) != 0 || !ZelkPref.TryGetZelkPrefFromLocalPrefs(key, out var pref) || pref is null)
            {
                _pendingSaves.Clear(key);
                continue;
            }
            pref.Options = options;
            pref.IsPendingBackendSave = true;
            prefsByKey[key] = pref;
            backendPrefsByKey[key] = pref;
            SavePrefOnBackend(pref, forceSave: false);
            restored.Add(key);
        }
        if (restored.Count > 0) Log.Info(RestoredPendingLog, string.Join(", ", restored));
    }

    /// <summary>Answers at once from the device; the callback stays subscribed for a value that arrives from the service.</summary>
    protected override void _GetPrefValue(string key, PrefsValueEventDelegate? callback, string? defaultValue, PrefsOptions options)
    {
        if ((options & PrefsOptions.LocalPref) != 0)
        {
            base._GetPrefValue(key, callback, defaultValue, options);
            return;
        }
        var pref = GetPrefInstanceByKey(key, callback, defaultValue, options, null);
        pref.GetPrefFromLocalPrefs(defaultValue, forceReload: false, clearEventListeners: false);
        if (_loadPrefsFromBackendOnGetPrefValue) LoadPrefFromBackend(pref, forceLoad: false);
    }

    /// <summary>Queues an upload: never for ReadOnly; without force only while pending and not queued or in flight.</summary>
    public void SavePrefOnBackend(ZelkPref pref, bool forceSave)
    {
        if ((pref.Options & PrefsOptions.ReadOnly) != 0) return;
        if (!forceSave && (!pref.IsPendingBackendSave || _prefsKeysToSave.Contains(pref.Key) || _prefsKeysBeingSaved.Contains(pref.Key))) return;
        if (string.IsNullOrEmpty(pref.Key))
        {
            Log.Error(SaveNullKeyError);
            return;
        }
        _prefsKeysToSave.Add(pref.Key);
    }

    /// <summary>Queues a read; a read in flight is queued again only when forced.</summary>
    public void LoadPrefFromBackend(ZelkPref pref, bool forceLoad)
    {
        if (_prefsKeysToLoad.Contains(pref.Key)) return;
        if (_prefsKeysBeingLoaded.Contains(pref.Key))
        {
            if (!forceLoad) return;
            _prefsKeysBeingLoaded.Remove(pref.Key);
        }
        if (string.IsNullOrEmpty(pref.Key))
        {
            Log.Error(LoadNullKeyError);
            return;
        }
        _prefsKeysToLoad.Add(pref.Key);
    }

    public override void RemoveKeyFromEnumerations(string key)
    {
        base.RemoveKeyFromEnumerations(key);
        _pendingSaves.Clear(key);
        _prefsKeysToLoad.Remove(key);
        _prefsKeysBeingLoaded.Remove(key);
        _prefsKeysToSave.Remove(key);
        _prefsToLoadAfterLogin.Remove(key);
    }

    protected override void HandleLogin(bool userChanged)
    {
        if (userChanged) ClearPendingDataOnUserChange();
        foreach (var pref in backendPrefsByKey.Values)
        {
            if (_loadPrefsFromBackendOnGetPrefValue) LoadPrefFromBackend(pref, forceLoad: true);
            _prefsToLoadAfterLogin.Add(pref.Key);
        }
        if (_prefsToLoadAfterLogin.Count == 0) s_evtFinishedLoadingPrefsAfterLogin.Handler?.Invoke();
    }

    /// <summary>The device's preferences become the new account's: owned by it and uploaded.</summary>
    protected override void HandleRegistration()
    {
        ClearPendingDataOnUserChange();
        foreach (var pref in backendPrefsByKey.Values)
        {
            pref.TrySetOwnerId(null);
            SavePrefOnBackend(pref, forceSave: true);
        }
    }

    private void ClearPendingDataOnUserChange()
    {
        var previous = _activeUserId;
        _activeUserId = BackendController.DoesInstanceExist()?.UserId ?? "";
        if (string.IsNullOrEmpty(previous) || string.Equals(previous, _activeUserId, StringComparison.Ordinal)) return;
        // Uploads in flight stay marked until their answer.
        _prefsKeysToLoad.Clear();
        _prefsKeysBeingLoaded.Clear();
        _prefsKeysToSave.Clear();
        _prefsToLoadAfterLogin.Clear();
    }

    /// <summary>After the base's local save: sends the queued reads and uploads while the login is live and the network verified.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_prefsKeysToLoad.Count == 0 && _prefsKeysToSave.Count == 0) return;
        var backend = BackendController.DoesInstanceExist();
        if (backend is null || !backend.IsConnectedToBackend || !PlayFabClient.IsInstalled) return;
        if (InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified) return;
        if (_prefsKeysToLoad.Count > 0) SendQueuedReads(backend.UserId);
        if (_prefsKeysToSave.Count > 0) SendQueuedUploads();
    }

    /// <summary>The text the service keeps for a record: the bare value for RawPrefValue, else the JSON record.</summary>
    internal static string? MirrorValue(ZelkPref pref) =>
        (pref.Options & PrefsOptions.RawPrefValue) != 0 ? pref.StringValue : pref.ToJson();
}
