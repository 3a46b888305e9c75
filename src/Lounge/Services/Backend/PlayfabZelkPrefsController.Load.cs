using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.CrashReports;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Services.Backend;

public sealed partial class PlayfabZelkPrefsController
{
    public const string IgnoringOwnerLog = "[PlayfabZelkPrefsController.OnLoadUserData] Ignoring user data for Owner UserId: \"{0}\". Current UserId: {1}";
    public const string LoadMissingPrefError = "[PlayfabZelkPrefsController.OnLoadUserData] Couldn't find Prefs with key: {0}; Value: {1}";
    public const string LikelyRawValueError = "[PlayfabZelkPrefsController.OnLoadUserData] Pref \"{0}\" is likely a \"Raw Value\". Value: {1}";
    public const string DeserializeWarning = "[PlayfabZelkPrefsController] Exception deserializing Pref \"{0}\". Exception Message: {1}. Value: {2}";
    public const string MissingKeyLog = "[PlayfabZelkPrefsController.ResetPrefsDataFromList] Couldn't load Prefs with key: {0}";

    /// <summary>Applies a successful login's user data and read-only data to the preferences.</summary>
    public void LoadUserDataFromLogin(LoginResult loginResult)
    {
        var payload = loginResult.InfoResultPayload;
        var collected = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        foreach (var (key, record) in payload?.UserData ?? [])
        {
            // The analytics services' user properties live beside the preferences but are never applied to them.
            if (key.StartsWith(TagPrefix, StringComparison.Ordinal)) continue;
            _prefsKeysToSave.Remove(key);
            collected[key] = record;
            ValidateLoadedLoginPref(key, record, PrefsOptions.None);
        }
        // A key in both sets takes the read-only entry: only the title's server writes it.
        foreach (var (key, record) in payload?.UserReadOnlyData ?? [])
        {
            collected[key] = record;
            ValidateLoadedLoginPref(key, record, PrefsOptions.ReadOnly);
        }
        OnLoadUserData(loginResult.PlayFabId, collected, null);
    }

    /// <summary>
    /// A login-answer key not cached yet becomes a record holding the entry's whole text (raw when the text is not a
    /// record). It counts as mirrored, so a later logout deletes it like every other account preference.
    /// </summary>
    private void ValidateLoadedLoginPref(string key, UserDataRecord record, PrefsOptions options)
    {
        if (prefsByKey.ContainsKey(key)) return;
        var text = record.Value;
        if (!ZelkPref.TryParse(key, text, out var parsed, out _) || (!string.IsNullOrEmpty(text) && string.IsNullOrEmpty(parsed!.StringValue)))
            options |= PrefsOptions.RawPrefValue;
        var pref = new ZelkPref(key) { StringValue = text, Options = options };
        prefsByKey[key] = pref;
        backendPrefsByKey[key] = pref;
    }

    /// <summary>
    /// A read answer: an answer for another user is ignored; otherwise each entry is applied unless the local record
    /// is newer (or its keep-local handler says so). Requested keys the service lacks go through the missing-keys rule.
    /// </summary>
    public void OnLoadUserData(string? ownerUserId, IReadOnlyDictionary<string, UserDataRecord>? data, List<string>? requestKeys)
    {
        if (!string.IsNullOrEmpty(ownerUserId) && !string.Equals(ownerUserId, currentUserId, StringComparison.Ordinal))
        {
            Log.Info(IgnoringOwnerLog, ownerUserId, currentUserId);
            return;
        }
        foreach (var (key, record) in data ?? new Dictionary<string, UserDataRecord>())
        {
            _prefsKeysToLoad.Remove(key);
            _prefsKeysBeingLoaded.Remove(key);
            requestKeys?.Remove(key);
            if (!prefsByKey.TryGetValue(key, out var pref))
            {
                Log.Error(LoadMissingPrefError, key, Shown(key, record.Value));
                continue;
            }
            var value = RemoteValue(pref, record.Value);
            if (pref.KeepLocalPrefInsteadOfRemoteValue(value, record.LastUpdated))
            {
                SavePrefOnBackend(pref, forceSave: false);
                continue;
            }
            // A NoCache record takes the value in memory only: its device copy is never written.
            if ((pref.Options & PrefsOptions.NoCache) == 0) pref.TrySetValueLocally(value, scheduleForBackendSave: false);
            else pref.TrySetStringValue(value);
            pref.TriggerValueLoadedEvent(null, clearEventListeners: false);
        }
        if (requestKeys is null) return;
        foreach (var key in requestKeys)
        {
            // A key the service lacks is answered too: it may be read again later in the run.
            _prefsKeysBeingLoaded.Remove(key);
            ResetMissingPref(key);
        }
        foreach (var key in requestKeys) _prefsToLoadAfterLogin.Remove(key);
        if (_prefsToLoadAfterLogin.Count == 0) s_evtFinishedLoadingPrefsAfterLogin.Handler?.Invoke();
    }

    private static string? RemoteValue(ZelkPref pref, string? text)
    {
        if ((pref.Options & PrefsOptions.RawPrefValue) != 0 || string.IsNullOrEmpty(text)) return text;
        if (!ZelkPref.TryParse(pref.Key, text, out var record, out var error))
        {
            Log.Warning(DeserializeWarning, pref.Key, error, Shown(pref.Key, text));
            return text;
        }
        // A record that names its empty value is one this controller uploaded (a key read while missing), not a raw value.
        if (string.IsNullOrEmpty(record!.StringValue) && !NamesStringValue(text)) Log.Error(LikelyRawValueError, pref.Key, Shown(pref.Key, text));
        return record.StringValue;
    }

    private static bool NamesStringValue(string text)
    {
        using var document = System.Text.Json.JsonDocument.Parse(text);
        return document.RootElement.TryGetProperty("StringValue", out _);
    }

    /// <summary>A requested key that the service lacks.</summary>
    private void ResetMissingPref(string key)
    {
        if (!prefsByKey.TryGetValue(key, out var pref))
        {
            Log.Warning(MissingKeyLog, key);
            return;
        }
        if (pref.KeepValueAcrossAccounts) SavePrefOnBackend(pref, forceSave: true);
        else if (pref.TrySetOwnerId(null)) SavePrefOnBackend(pref, forceSave: false);
        else if (!string.IsNullOrWhiteSpace(pref.OwnerId))
        {
            if (pref.TryDeletePref()) ScheduleLocalPrefsSave();
            RemoveKeyFromEnumerations(key);
        }
    }

    private static string? Shown(string key, string? value) => IsSensitiveKey(key) ? CrashReporter.Redacted : value;
}
