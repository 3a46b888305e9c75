using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.CrashReports;
using Lounge.Services.Backend;

using Lounge.Framework.Core;
namespace Lounge.Framework.Preferences;

/// <summary>
/// Owns every preference record touched in the run, applies the owner rules at login and logout, and writes the
/// device store to disk at most once per frame, in its late step. The backend-synced subclass mirrors non-local
/// records to the account; <see cref="MockZelkPrefsController"/> keeps everything on the device.
/// </summary>
public abstract partial class ZelkPrefsController : SingletonBehaviour<ZelkPrefsController>
{
    public const string LogAllPrefsLine = "[PrefsController.LogAllPrefs] Key: {0}; Value: {1}";
    public const string SaveFailedError = "[ZelkPrefsController.TrySaveLocalPrefs] The device preferences could not be written: {0}";
    public const string CrashMetadataKey = "Prefs";

    private static readonly DeviceLocal<TimeProvider> s_utcTime = new(static () => TimeProvider.System);
    private static readonly DeviceLocal<HashSet<string>> s_sensitiveKeys = new(static () => new HashSet<string>(StringComparer.Ordinal));

    protected readonly Dictionary<string, ZelkPref> prefsByKey = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, ZelkPref> backendPrefsByKey = new(StringComparer.Ordinal);
    protected bool mustSaveLocalPrefsChanges;
    private int _localSaveHeldThroughFrame = -1;
    protected string? currentUserId;

    /// <summary>The backend user id seen at the last login.</summary>
    public string? CurrentUserId => currentUserId;

    /// <summary>Every record touched in this run.</summary>
    public IReadOnlyDictionary<string, ZelkPref> PrefsByKey => prefsByKey;

    /// <summary>The records that are mirrored to the backend.</summary>
    public IReadOnlyDictionary<string, ZelkPref> BackendPrefsByKey => backendPrefsByKey;

    /// <summary>Device store writes to disk made by this controller (one at most per frame).</summary>
    public int LocalSaveCount { get; private set; }

    /// <summary>The current device's wall clock for the records' last-update stamps; tests replace it.</summary>
    public static TimeProvider UtcTime
    {
        get => s_utcTime.Value;
        set => s_utcTime.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => s_utcTime.Value.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Marks a key whose value is a credential or account secret: its value never goes to crash-report metadata or
    /// the log in the clear. Keys whose name says secret (password, token, e-mail, ...) count without marking.
    /// </summary>
    public static void RegisterSensitiveKey(string key) => s_sensitiveKeys.Value.Add(key);

    public static bool IsSensitiveKey(string key) => s_sensitiveKeys.Value.Contains(key) || CrashReporter.IsSecretKey(key);

    public void SetPrefValue(string key, string? value, PrefsValueEventDelegate? callback = null, PrefsOptions options = PrefsOptions.None) =>
        _SetPrefValue(key, value, callback, options);

    /// <summary>The callback runs once with the value (the default when empty); the synced subclass may run it again later.</summary>
    public void GetPrefValue(string key, PrefsValueEventDelegate? callback, string? defaultValue = null, PrefsOptions options = PrefsOptions.None) =>
        _GetPrefValue(key, callback, defaultValue, options);

    /// <summary>Marks the device store as changed; it is written in this frame's late step.</summary>
    public virtual void ScheduleLocalPrefsSave() => mustSaveLocalPrefsChanges = true;

    /// <summary>
    /// Keeps this frame's late step from writing the device store: the changes scheduled now reach the disk in the
    /// next frame's (or at the quit), so a frame already busy with an answer does no file write.
    /// </summary>
    public void HoldLocalPrefsSaveThisFrame() => _localSaveHeldThroughFrame = Time.FrameCount;

    public virtual void DeleteLocalPref(string key)
    {
        if (!prefsByKey.TryGetValue(key, out var pref)) return;
        if (pref.TryDeletePref()) ScheduleLocalPrefsSave();
        RemoveKeyFromEnumerations(key);
    }

    /// <summary>Writes the device store to disk; a failure is logged and the values stay in memory for the next save.</summary>
    public virtual bool TrySaveLocalPrefs()
    {
        try
        {
            PlayerPrefs.Save();
            LocalSaveCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(SaveFailedError, e.Message);
            return false;
        }
    }

    public virtual void RemoveKeyFromEnumerations(string key)
    {
        prefsByKey.Remove(key);
        backendPrefsByKey.Remove(key);
    }

    protected abstract void HandleRegistration();

    protected abstract void HandleLogin(bool userChanged);

    /// <summary>Base: the record, then a local write; the callback runs at the record's next loaded event.</summary>
    protected virtual void _SetPrefValue(string key, string? value, PrefsValueEventDelegate? callback, PrefsOptions options)
    {
        var pref = GetPrefInstanceByKey(key, callback, null, options, null);
        pref.TrySetValueLocally(value, false);
    }

    /// <summary>Base: the record, the default when its value is empty, and the callback once, now.</summary>
    protected virtual void _GetPrefValue(string key, PrefsValueEventDelegate? callback, string? defaultValue, PrefsOptions options)
    {
        var pref = GetPrefInstanceByKey(key, callback, defaultValue, options, null);
        if (string.IsNullOrEmpty(pref.StringValue)) pref.StringValue = defaultValue;
        pref.TriggerValueLoadedEvent(null, true);
    }

    /// <summary>
    /// The cached record, else the one stored on the device, else (or with NoCache) a new one holding the default.
    /// The options become the given ones; the owner rule runs when no owner is given; the callback is subscribed once.
    /// </summary>
    public virtual ZelkPref GetPrefInstanceByKey(string key, PrefsValueEventDelegate? callback, string? defaultValue, PrefsOptions options, string? ownerId)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!prefsByKey.TryGetValue(key, out var pref))
        {
            if ((options & PrefsOptions.NoCache) != 0 || !ZelkPref.TryGetZelkPrefFromLocalPrefs(key, out pref) || pref is null)
                pref = new ZelkPref(key) { StringValue = defaultValue };
            prefsByKey[key] = pref;
            if ((options & PrefsOptions.LocalPref) == 0) backendPrefsByKey[key] = pref;
        }
        pref.Options = options;
        if (string.IsNullOrEmpty(ownerId)) pref.TrySetOwnerId(null);
        pref.AddListenerToLoadedPrefEvent(callback);
        return pref;
    }

    /// <summary>
    /// Takes a record that arrived from the backend: a cached record stamped later than it stays (false); otherwise the
    /// cached record takes its value and stamp (true). With nothing cached the new record is cached (true).
    /// </summary>
    public bool TryReplacePref(string key, ZelkPref newPref, out ZelkPref resultPref)
    {
        if (!prefsByKey.TryGetValue(key, out var cached))
        {
            prefsByKey[key] = newPref;
            resultPref = newPref;
            return true;
        }
        resultPref = cached;
        if (cached.LastUpdated is { } local && newPref.LastUpdated is { } loaded && local > loaded) return false;
        cached.StringValue = newPref.StringValue;
        cached.LastUpdated = newPref.LastUpdated;
        return true;
    }

    /// <summary>Called by the backend after every login attempt; a change of user first runs the logout step.</summary>
    public void OnLogin(BackendRequestResult result)
    {
        var previous = currentUserId;
        currentUserId = BackendController.DoesInstanceExist()?.UserId;
        var userChanged = !string.IsNullOrEmpty(previous) && !string.Equals(previous, currentUserId, StringComparison.Ordinal);
        if (userChanged) OnLogout();
        if (result == BackendRequestResult.Success) HandleLogin(userChanged);
    }

    public void OnRegister(BackendRequestResult result)
    {
        if (result == BackendRequestResult.Success) HandleRegistration();
    }

    /// <summary>Deletes every mirrored record not kept across accounts; those that were stored are forgotten.</summary>
    public void OnLogout()
    {
        var deleted = new List<string>();
        foreach (var (key, pref) in backendPrefsByKey)
            if (pref.TryDeleteLocalPrefOnLogout()) deleted.Add(key);
        ScheduleLocalPrefsSave();
        foreach (var key in deleted) RemoveKeyFromEnumerations(key);
    }

    public void LogAllPrefs()
    {
        foreach (var (key, pref) in prefsByKey)
            Log.Info(LogAllPrefsLine, key, IsSensitiveKey(key) ? CrashReporter.Redacted : pref.StringValue);
    }

    /// <summary>The late step: the device store reaches the disk once, however many writes the frame made.</summary>
    protected override void LateUpdate()
    {
        if (!mustSaveLocalPrefsChanges || Time.FrameCount <= _localSaveHeldThroughFrame) return;
        mustSaveLocalPrefsChanges = false;
        TrySaveLocalPrefs();
    }
}
