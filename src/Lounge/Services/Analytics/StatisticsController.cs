using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Services.Backend;

namespace Lounge.Services.Analytics;

/// <summary>
/// The player's statistics: a table of texts kept in the backend-synced preference "Statistics", so the counters
/// follow the account. The table is loaded after every login attempt, and the first load of a run counts the session.
/// Changes are written at most once per frame, and not before the first load (an earlier write would replace the
/// stored table with a nearly empty one). A stored text that cannot be read is kept unchanged in a synced preference
/// of its own ("StatisticsUnreadable_" and a hash of the text) before a new table replaces it, so no counter is lost
/// to a read error.
/// </summary>
public sealed class StatisticsController : SingletonBehaviour<StatisticsController>
{
    public const string StatisticsKey = "Statistics";
    public const string TotalSessionsKey = "TotalSessions";
    public const string LastSessionIdKey = "LastSessionId";

    public const string SetStatisticError = "[{0}.SetStatistic][{1}] Exception setting statistic: {2}";
    public const string SetStatisticsError = "[{0}.SetStatistics][Count:{1}] Exception setting statistics: {2}";
    public const string UnreadableStatisticsPrefix = "StatisticsUnreadable_";
    public const string UnreadableWarning = "[StatisticsController.OnStatisticsLoaded] The stored statistics cannot be read ({0}); they are kept aside and a new table starts. Stored text: {1}";
    public const string UnreadableKeptLog = "[StatisticsController.OnStatisticsLoaded] The unreadable statistics are kept in the preference \"{0}\".";
    public const string NoPrefsWarning = "[StatisticsController.LoadStatistics] There is no preferences controller; the statistics stay as they are.";
    public const string SubscriberExceptionText = "[StatisticsController.OnStatisticsLoaded] A subscriber of EvtStatisticsLoaded failed: {0}";

    private static readonly JsonSerializerOptions s_jsonSettings = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private int _totalSessions;
    private bool _initialized;
    private Dictionary<string, string> _statistics = new(StringComparer.Ordinal);

    /// <summary>Further receivers of every change (set by the scene's builder; may be empty).</summary>
    internal AStatisticService?[] _statisticServices = [];

    private bool _mustSaveStatisticsToPrefs;
    private BackendController? _backend;

    /// <summary>Raised after every load, the session counted.</summary>
    public event StatisticsDelegate? EvtStatisticsLoaded;

    /// <summary>Sessions counted, this run included once the table is loaded; 0 before.</summary>
    public int TotalSessions => _totalSessions;

    /// <summary>Whether the table was loaded at least once in this run.</summary>
    public bool Initialized => _initialized;

    public static JsonSerializerOptions JsonSettings => s_jsonSettings;

    /// <summary>Whether a change waits to be written.</summary>
    public bool MustSaveStatisticsToPrefs => _mustSaveStatisticsToPrefs;

    public IReadOnlyDictionary<string, string> GetStatistics() => _statistics;

    public bool TryGetStatistic(string key, out string? value)
    {
        var found = _statistics.TryGetValue(key, out var text);
        value = text;
        return found;
    }

    /// <summary>The statistic as a 32-bit integer; 0 when it is missing or does not parse.</summary>
    public int GetIntStatistic(string key) => _statistics.TryGetValue(key, out var text) && TryParse(text, out var number) ? number : 0;

    public void SetStatistic(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _statistics[key] = value;
        foreach (var service in _statisticServices)
        {
            if (!EngineObject.IsAlive(service)) continue;
            try
            {
                service!.SetStatistic(key, value);
            }
            catch (Exception e)
            {
                Log.Error(SetStatisticError, service!.GetType().Name, key, e);
            }
        }
        _mustSaveStatisticsToPrefs = true;
    }

    public void SetIntStatistic(string key, int number) => SetStatistic(key, number.ToString(CultureInfo.InvariantCulture));

    /// <summary>A missing key takes the increment; a number takes the sum; a text that is not a number stays as it is.</summary>
    public void IncrementIntStatistic(string key, int increment)
    {
        if (!_statistics.TryGetValue(key, out var text)) SetIntStatistic(key, increment);
        else if (TryParse(text, out var number)) SetIntStatistic(key, unchecked(number + increment));
    }

    /// <summary>Forwards the entries (copied into the table first when <paramref name="updateCurrentValues"/>) and writes the table now.</summary>
    public void SetStatistics(IReadOnlyDictionary<string, string> statistics, bool updateCurrentValues)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        if (updateCurrentValues)
            foreach (var (key, value) in statistics) _statistics[key] = value;
        foreach (var service in _statisticServices)
        {
            if (!EngineObject.IsAlive(service)) continue;
            try
            {
                service!.SetStatistics(statistics);
            }
            catch (Exception e)
            {
                Log.Error(SetStatisticsError, service!.GetType().Name, statistics.Count, e);
            }
        }
        if (_initialized) SaveStatistics();
        else _mustSaveStatisticsToPrefs = true;
    }

    public void ResendAllStatistics() => SetStatistics(new Dictionary<string, string>(_statistics, StringComparer.Ordinal), updateCurrentValues: false);

    /// <summary>The current UTC time (the preferences' clock) as Unix seconds in decimal text.</summary>
    public string GetUtcNowToUnixTimeSeconds() =>
        new DateTimeOffset(ZelkPrefsController.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        _backend = BackendController.DoesInstanceExist();
        if (_backend is not null) _backend.EvtOnLogin += OnLogin;
    }

    protected override void Update()
    {
        if (_mustSaveStatisticsToPrefs && _initialized) SaveStatistics();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_backend is null) return;
        if (EngineObject.IsAlive(_backend)) _backend.EvtOnLogin -= OnLogin;
        _backend = null;
    }

    private void OnLogin(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode) => LoadStatistics();

    private void LoadStatistics()
    {
        if (ZelkPrefsController.DoesInstanceExist() is not { } prefs)
        {
            Log.Warning(NoPrefsWarning);
            return;
        }
        prefs.GetPrefValue(StatisticsKey, OnStatisticsLoaded, null, PrefsOptions.RawPrefValue);
    }

    private void OnStatisticsLoaded(ZelkPref pref, string? error)
    {
        // A failed read from the service leaves the record as it was: the table already holds it.
        if (error is not null) return;
        if (!TryRead(pref.StringValue, out var table)) KeepUnreadable(pref.StringValue!);
        _statistics = table;
        CountSession();
        _initialized = true;
        GuardedEvent.RaiseEach(EvtStatisticsLoaded, handler => handler(this), SubscriberExceptionText);
    }

    /// <summary>The table of a stored text (empty for none); false, with an empty table, when the text is not a JSON object.</summary>
    private static bool TryRead(string? text, out Dictionary<string, string> table)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return true;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject entries) throw new JsonException("not a JSON object");
            foreach (var (key, node) in entries)
            {
                // Entries that are not texts (written by hand or by another build) keep their JSON text rather than being lost.
                if (node is null) continue;
                table[key] = node is JsonValue value && value.TryGetValue<string>(out var s) ? s : node.ToJsonString();
            }
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning(UnreadableWarning, e.Message, text);
            table.Clear();
            return false;
        }
    }

    /// <summary>
    /// Keeps the text, unchanged, in a synced preference of its own named by its hash, so the same text is kept once
    /// and texts kept by different runs or devices never overwrite one another.
    /// </summary>
    private static void KeepUnreadable(string text)
    {
        var key = UnreadableStatisticsKeyOf(text);
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(key, text, null, PrefsOptions.RawPrefValue);
        Log.Info(UnreadableKeptLog, key);
    }

    /// <summary>The preference that keeps an unreadable stored text: the prefix and the first 16 hex digits of its SHA-256.</summary>
    public static string UnreadableStatisticsKeyOf(string text) =>
        UnreadableStatisticsPrefix + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 8);

    private void CountSession()
    {
        var sessionId = SessionDataController.Instance?.SessionId ?? "";
        if (_statistics.TryGetValue(LastSessionIdKey, out var last) && string.Equals(last, sessionId, StringComparison.Ordinal)) return;
        SetStatistic(LastSessionIdKey, sessionId);
        var count = _statistics.TryGetValue(TotalSessionsKey, out var text) && TryParse(text, out var stored) ? stored + 1 : 1;
        _totalSessions = count;
        SetIntStatistic(TotalSessionsKey, count);
    }

    private void SaveStatistics()
    {
        _mustSaveStatisticsToPrefs = false;
        var json = JsonSerializer.Serialize(_statistics, s_jsonSettings);
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(StatisticsKey, json, null, PrefsOptions.RawPrefValue);
    }

    private static bool TryParse(string text, out int number) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
}
