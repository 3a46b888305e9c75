/*
 * Sends the queued preference keys to the account's user data and handles the answers. LateUpdate
 * calls SendQueuedReads and SendQueuedUploads, which split the queues into batches of at most
 * MaxPrefsPerQuery keys and mark those keys as in flight. The save answer and both error handlers
 * take their keys out of the in-flight sets again. A save that failed, or whose value changed
 * meanwhile, goes back through SavePrefOnBackend and waits for a later LateUpdate while its record
 * is still pending.
 */
using System.Globalization;
using System.Text;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Services.Backend;

public sealed partial class PlayfabZelkPrefsController
{
    public const string SaveErrorHeader = "[PlayfabZelkPrefsController.OnSaveUserDataError] [{0}] {1}";
    public const string SaveErrorMissingPrefWarning = "[PlayfabZelkPrefsController.OnSaveUserDataError] Couldn't find Prefs with key \"{0}\".";
    public const string LoadErrorHeader = "[PlayfabZelkPrefsController.OnLoadUserDataError] [{0}] {1}";
    public const string LoadErrorMissingPrefWarning = "[OnLoadUserDataError] Couldn't find Prefs with key \"{0}\".";
    public const string RequestedKeysHeader = "\n- Requested Prefs keys:";
    /// <summary>
    /// Appended once per key after the header, so keys a and b give "- Requested Prefs keys: a;
    /// b;".
    /// </summary>
    public const string RequestedKeyItem = " {0};";

    private void SendQueuedReads(string? userId)
    {
        var readOnlyBatch = new List<string>();
        var batch = new List<string>();
        foreach (var key in _prefsKeysToLoad.Snapshot())
        {
            // A key without a record is skipped here, and the Clear at the end then drops it from
            // the queue.
            if (!prefsByKey.TryGetValue(key, out var pref)) continue;
            var readOnly = (pref.Options & PrefsOptions.ReadOnly) != 0;
            var target = readOnly ? readOnlyBatch : batch;
            target.Add(key);
            _prefsKeysBeingLoaded.Add(key);
            // With 12 writable and 3 read-only keys queued, the tenth writable key sends a full
            // request; after the loop go the 3 read-only keys, then the other 2.
            if (target.Count < MaxPrefsPerQuery) continue;
            SendRead(target, readOnly, userId);
            // A new list instead of Clear, because the error callback of the request just sent
            // still holds the old one and walks it when the answer comes.
            if (readOnly) readOnlyBatch = [];
            else batch = [];
        }
        if (readOnlyBatch.Count > 0) SendRead(readOnlyBatch, readOnly: true, userId);
        if (batch.Count > 0) SendRead(batch, readOnly: false, userId);
        _prefsKeysToLoad.Clear();
    }

    private void SendRead(List<string> keys, bool readOnly, string? userId)
    {
        var request = new GetUserDataRequest { Keys = [.. keys], PlayFabId = userId };
        void Answer(GetUserDataResult result) => OnLoadUserData(_activeUserId, result.Data, [.. keys]);
        void Failed(PlayFabError error) => OnLoadUserDataError(error, keys);
        if (readOnly) PlayFabClient.Current.GetUserReadOnlyData(request, Answer, Failed);
        else PlayFabClient.Current.GetUserData(request, Answer, Failed);
    }

    private void SendQueuedUploads()
    {
        var batch = new List<string>();
        foreach (var key in _prefsKeysToSave.Snapshot())
        {
            batch.Add(key);
            _prefsKeysBeingSaved.Add(key);
            if (batch.Count < MaxPrefsPerQuery) continue;
            RequestSaveUserData(batch);
            batch = [];
        }
        if (batch.Count > 0) RequestSaveUserData(batch);
        _prefsKeysToSave.Clear();
    }

    private void RequestSaveUserData(List<string> keys)
    {
        var data = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            // The value is taken at sending time, and the same dictionary later tells
            // OnSaveUserData what was sent. A key without a record is left out of it but stays in
            // keys, so the answer still removes its in-flight mark.
            if (prefsByKey.TryGetValue(key, out var pref)) data[key] = MirrorValue(pref);
            else Log.Error(SaveMissingPrefError, key);
        }
        PlayFabClient.Current.UpdateUserData(new UpdateUserDataRequest { Data = data },
            _ => OnSaveUserData(keys, data),
            error => OnSaveUserDataError(error, keys));
    }

    private void OnSaveUserData(List<string> keys, Dictionary<string, string?> sent)
    {
        foreach (var key in keys)
        {
            // Must come before SavePrefOnBackend, which without force refuses a key that is still
            // marked as in flight.
            _prefsKeysBeingSaved.Remove(key);
            if (!backendPrefsByKey.TryGetValue(key, out var pref) || !pref.IsPendingBackendSave) continue;
            // A value written while its upload was in flight has not reached the service yet: send it too.
            if (!sent.TryGetValue(key, out var value) || !string.Equals(value, MirrorValue(pref), StringComparison.Ordinal))
            {
                // The record stays pending: if "5" was sent and the value is now "6", the key is
                // queued again and "6" goes out in a later batch.
                SavePrefOnBackend(pref, forceSave: false);
                continue;
            }
            pref.IsPendingBackendSave = false;
            _pendingSaves.Clear(key);
            if ((pref.Options & PrefsOptions.NoCache) == 0) pref.SavePrefLocally();
        }
    }

    private void OnSaveUserDataError(PlayFabError error, List<string> keys)
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, SaveErrorHeader, error.Error, error.ErrorMessage)).Append(RequestedKeysHeader);
        foreach (var key in keys)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, RequestedKeyItem, key);
            _prefsKeysBeingSaved.Remove(key);
            // Queues the key again only if its record is still pending, so the upload is retried
            // from LateUpdate.
            if (prefsByKey.TryGetValue(key, out var pref)) SavePrefOnBackend(pref, forceSave: false);
            else Log.Warning(SaveErrorMissingPrefWarning, key);
        }
        Log.Warning(text.ToString());
    }

    private void OnLoadUserDataError(PlayFabError error, List<string> keys)
    {
        var header = string.Format(CultureInfo.InvariantCulture, LoadErrorHeader, error.Error, error.ErrorMessage);
        var text = new StringBuilder(header).Append(RequestedKeysHeader);
        foreach (var key in keys)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, RequestedKeyItem, key);
            _prefsKeysBeingLoaded.Remove(key);
            if (prefsByKey.TryGetValue(key, out var pref))
            {
                SavePrefOnBackend(pref, forceSave: false);
                // Listeners get the header without the key list, and stay subscribed so that a
                // later value can still reach them.
                pref.TriggerValueLoadedEvent(header, clearEventListeners: false);
            }
            else Log.Warning(LoadErrorMissingPrefWarning, key);
        }
        Log.Warning(text.ToString());
    }
}
