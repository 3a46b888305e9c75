using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;

namespace Lounge.Services.Backend;

/// <summary>
/// The keys whose change has not reached the account yet, with the options they were written with, kept in the
/// device store beside the records (whose stored form stays as it is). Both reach the disk in the same save, so a
/// run that ends before it is back online leaves the next run a record and its pending mark together.
/// </summary>
internal sealed class PendingBackendSaves
{
    public const string StoreKey = "PrefsPendingBackendSave";
    public const string UnreadableWarning = "[PlayfabZelkPrefsController] The stored list of changes waiting for the account cannot be read and is dropped: {0}";

    private readonly Dictionary<string, PrefsOptions> _keys = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, PrefsOptions> Keys => _keys;

    /// <summary>Reads the list a previous run left.</summary>
    public void Load()
    {
        _keys.Clear();
        var text = PlayerPrefs.GetString(StoreKey, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            foreach (var (key, options) in JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? [])
                if (!string.IsNullOrEmpty(key)) _keys[key] = (PrefsOptions)options;
        }
        catch (JsonException e)
        {
            Log.Warning(UnreadableWarning, e.Message);
            _keys.Clear();
            Write();
        }
    }

    public void Mark(ZelkPref pref)
    {
        if (_keys.TryGetValue(pref.Key, out var options) && options == pref.Options) return;
        _keys[pref.Key] = pref.Options;
        Write();
    }

    public void Clear(string key)
    {
        if (_keys.Remove(key)) Write();
    }

    private void Write()
    {
        if (_keys.Count == 0) PlayerPrefs.DeleteKey(StoreKey);
        else
        {
            var map = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var (key, options) in _keys) map[key] = (int)options;
            PlayerPrefs.SetString(StoreKey, JsonSerializer.Serialize(map));
        }
        ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
    }
}
