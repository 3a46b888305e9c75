using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Framework.Preferences;

/// <summary>
/// One stored preference: owner, string value and last local update (UTC), kept in the device store under its key as
/// the JSON record {"OwnerId","StringValue","LastUpdated"}. Owned by the preferences controller's dictionaries.
/// </summary>
public sealed partial class ZelkPref
{
    public const string DifferentOwnerLog = "[ZelkPref] [{0}] Loaded pref has different Owner Id! Current Owner Id: {1}; Pref Owner Id: {2}";
    public const string CrashMetadataPrefix = "Prefs_";

    private static readonly DeviceEvent<PrefsValueEventDelegate> s_evtPrefValueLoadedStatic = new();

    private string? _ownerId;
    private bool _keepValueAcrossAccounts;
    private KeepLocalValueOnPrefLoadedDelegate? _keepLocalValueOnPrefLoadedHandler;

    public ZelkPref(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Key = key;
    }

    /// <summary>Backend user id of the account that owns the value.</summary>
    public string? OwnerId
    {
        get => _ownerId;
        internal set => _ownerId = value;
    }

    /// <summary>The value waits to be saved to the backend (kept in memory only).</summary>
    public bool IsPendingBackendSave { get; set; }

    public PrefsOptions Options { get; set; }

    public string Key { get; }

    public string? StringValue { get; internal set; }

    /// <summary>When the value was last set locally, in UTC.</summary>
    public DateTime? LastUpdated { get; internal set; }

    public bool KeepValueAcrossAccounts => _keepValueAcrossAccounts;

    /// <summary>Raised when this record's value was loaded.</summary>
    public event PrefsValueEventDelegate? EvtPrefValueLoaded;

    /// <summary>Raised after every record's own loaded event, on the current device.</summary>
    public static event PrefsValueEventDelegate EvtPrefValueLoadedStatic
    {
        add => s_evtPrefValueLoadedStatic.Add(value);
        remove => s_evtPrefValueLoadedStatic.Remove(value);
    }

    public string? GetStringValueFromPref() => StringValue;

    /// <summary>The record stored on the device under the key; false when nothing (or no record) is stored there.</summary>
    public static bool TryGetZelkPrefFromLocalPrefs(string key, out ZelkPref? pref)
    {
        pref = null;
        var text = PlayerPrefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return false;
        if (!TryParse(key, text, out pref, out var error))
        {
            // The text itself may be a secret: only its size goes to the log.
            Log.Warning(UnreadableStoredWarning, key, text.Length, error);
            return false;
        }
        return true;
    }

    public void LoadStringValue(string? defaultValue, bool forceReload)
    {
        if (forceReload || string.IsNullOrEmpty(StringValue)) StringValue = defaultValue;
    }

    public void GetPrefFromLocalPrefs(string? defaultValue, bool forceReload, bool clearEventListeners)
    {
        LoadStringValue(defaultValue, forceReload);
        TriggerValueLoadedEvent(null, clearEventListeners);
    }

    public void TriggerValueLoadedEvent(string? error, bool clearEventListeners)
    {
        EvtPrefValueLoaded?.Invoke(this, error);
        s_evtPrefValueLoadedStatic.Handler?.Invoke(this, error);
        if (clearEventListeners) EvtPrefValueLoaded = null;
    }

    /// <summary>Subscribes the callback to this record's loaded event unless an equal one is subscribed.</summary>
    public void AddListenerToLoadedPrefEvent(PrefsValueEventDelegate? callback)
    {
        if (callback is null) return;
        var current = EvtPrefValueLoaded;
        if (current is not null && current.GetInvocationList().Contains(callback)) return;
        EvtPrefValueLoaded += callback;
    }

    /// <summary>False when the value does not change (null and empty count as equal).</summary>
    public bool TrySetStringValue(string? value)
    {
        if (string.IsNullOrEmpty(StringValue) && string.IsNullOrEmpty(value)) return false;
        if (string.Equals(StringValue, value, StringComparison.Ordinal)) return false;
        StringValue = value;
        return true;
    }

    /// <summary>Sets the value, stamps it and writes the record to the device; false (nothing written) when refused.</summary>
    public bool TrySetValueLocally(string? value, bool scheduleForBackendSave)
    {
        if ((Options & PrefsOptions.NoCache) != 0 || !TrySetStringValue(value)) return false;
        if (scheduleForBackendSave) IsPendingBackendSave = true;
        LastUpdated = ZelkPrefsController.UtcNow;
        SavePrefLocally();
        return true;
    }

    /// <summary>Writes the record to the device store, mirrors it as crash-report metadata and schedules the store's save.</summary>
    public void SavePrefLocally()
    {
        var json = ToJson();
        PlayerPrefs.SetString(Key, json);
        BugReportUtils.SetUserBugReportMetadata(CrashMetadataPrefix + Key, ZelkPrefsController.IsSensitiveKey(Key) ? RedactedJson() : json,
            BugReportUtils.BugReportMetadataPriority.Medium);
        ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
    }

    /// <summary>Clears the value and deletes the stored copy; true when a stored copy existed.</summary>
    public bool TryDeletePref()
    {
        StringValue = null;
        if (!PlayerPrefs.HasKey(Key)) return false;
        PlayerPrefs.DeleteKey(Key);
        return true;
    }

    public bool TryDeleteLocalPrefOnLogout() => !_keepValueAcrossAccounts && TryDeletePref();

    /// <summary>The record survives a change of account; the handler decides conflicts with loaded values.</summary>
    public void MarkPrefAsKeepValueOnLogout(KeepLocalValueOnPrefLoadedDelegate? handler)
    {
        _keepLocalValueOnPrefLoadedHandler = handler;
        _keepValueAcrossAccounts = true;
    }

    /// <summary>Whether the local value wins over one loaded from the backend with the given last-update time.</summary>
    public bool KeepLocalPrefInsteadOfRemoteValue(string? loadedValue, DateTime? loadedValueLastUpdate)
    {
        if (LastUpdated is not { } local) return false;
        if (_keepLocalValueOnPrefLoadedHandler is { } handler) return handler(this, loadedValue);
        return loadedValueLastUpdate is not { } loaded || local.ToUniversalTime() > loaded.ToUniversalTime();
    }

    /// <summary>
    /// The owner rule: acts only while the backend is logged in with e-mail. A given id is taken; an owner equal to
    /// the current user stays; another user's record stays theirs (logged) unless kept across accounts; otherwise
    /// the current user becomes the owner.
    /// </summary>
    public bool TrySetOwnerId(string? ownerId)
    {
        var backend = BackendController.DoesInstanceExist();
        if (backend is null || !backend.IsLoggedInWithEmail) return false;
        if (!string.IsNullOrEmpty(ownerId))
        {
            _ownerId = ownerId;
            return true;
        }
        var currentUserId = backend.UserId;
        if (!string.IsNullOrEmpty(_ownerId))
        {
            if (string.Equals(_ownerId, currentUserId, StringComparison.Ordinal)) return false;
            if (!_keepValueAcrossAccounts)
            {
                Log.Warning(DifferentOwnerLog, Key, currentUserId, _ownerId);
                return false;
            }
        }
        _ownerId = currentUserId;
        return true;
    }

    public override string ToString() => $"ZelkPref({Key})";
}
