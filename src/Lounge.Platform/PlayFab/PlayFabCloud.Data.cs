using System.Text.Json;
using System.Text.RegularExpressions;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabCloud
{
    // Generated at build time: nothing to parse when the first account is opened.
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex EventNamePattern();

    /// <summary>Writes user data as the account's own client does; read-only data is out of its reach.</summary>
    internal uint UpdateUserData(string playFabId, IReadOnlyDictionary<string, string?> data, IReadOnlyCollection<string> keysToRemove) =>
        Update(playFabId, data, keysToRemove, readOnly: false);

    /// <summary>
    /// Writes read-only user data of an account, as the title's server does (the client cannot). Null values remove
    /// their keys; the same limit of <see cref="MaxKeysPerUpdate"/> keys holds.
    /// </summary>
    /// <exception cref="InvalidOperationException">The account does not exist or the data are refused.</exception>
    public void UpdateUserReadOnlyData(string playFabId, IReadOnlyDictionary<string, string?> data)
    {
        try
        {
            Update(playFabId, data, [], readOnly: true);
        }
        catch (PlayFabException e)
        {
            throw new InvalidOperationException($"[{e.Error.Error}] {e.Error.GenerateErrorReport()}", e);
        }
    }

    private uint Update(string playFabId, IReadOnlyDictionary<string, string?> data, IReadOnlyCollection<string> keysToRemove, bool readOnly)
    {
        var keys = new HashSet<string>(data.Keys, StringComparer.Ordinal);
        keys.UnionWith(keysToRemove);
        if (keys.Count > MaxKeysPerUpdate)
            throw PlayFabException.InvalidParams("Data", $"At most {MaxKeysPerUpdate} keys may be written or removed in one request; this one has {keys.Count}.");
        if (keys.Any(k => string.IsNullOrWhiteSpace(k) || k.StartsWith('!')))
            throw PlayFabException.InvalidParams("Data", "Keys may not be empty or begin with '!'.");
        return Change(playFabId, account =>
        {
            var entries = readOnly ? account.ReadOnlyData : account.UserData;
            var now = UtcNow;
            foreach (var (key, value) in data)
            {
                if (value is null) entries.Remove(key);
                else entries[key] = new CloudDataEntry { Value = value, LastUpdated = now };
            }
            foreach (var key in keysToRemove) entries.Remove(key);
            return readOnly ? ++account.ReadOnlyDataVersion : ++account.UserDataVersion;
        });
    }

    /// <summary>
    /// Reads user data or read-only data of an account: the given keys that exist, or all. Another account's
    /// entries are private, so a reader that is not the owner gets none.
    /// </summary>
    internal GetUserDataResult GetUserData(string callerId, string? playFabId, IReadOnlyCollection<string>? keys, bool readOnly)
    {
        var ownerId = string.IsNullOrEmpty(playFabId) ? callerId : playFabId;
        CloudAccount account;
        // Held so that a damaged file is set aside only while no writer can be replacing it.
        using (Lock()) account = ReadAccount(ownerId);
        var entries = readOnly ? account.ReadOnlyData : account.UserData;
        var result = new GetUserDataResult { DataVersion = readOnly ? account.ReadOnlyDataVersion : account.UserDataVersion };
        if (ownerId != callerId) return result;
        foreach (var (key, entry) in entries)
            if (keys is null || keys.Contains(key)) result.Data[key] = ToRecord(entry);
        return result;
    }

    internal static Dictionary<string, UserDataRecord> ToRecords(Dictionary<string, CloudDataEntry> entries) =>
        entries.ToDictionary(e => e.Key, e => ToRecord(e.Value), StringComparer.Ordinal);

    // A time of unspecified kind is taken as UTC, as the service does.
    private static DateTime AsUtc(DateTime time) => time.Kind switch
    {
        DateTimeKind.Local => time.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
        _ => time,
    };

    private static UserDataRecord ToRecord(CloudDataEntry entry) =>
        new() { Value = entry.Value, LastUpdated = DateTime.SpecifyKind(entry.LastUpdated, DateTimeKind.Utc) };

    /// <summary>Sets one title-data entry (a null value removes it), as the title's administrator does.</summary>
    public void SetTitleData(string key, string? value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        using var held = Lock();
        var titleData = ReadTitleData();
        if (value is null) titleData.Remove(key);
        else titleData[key] = value;
        AtomicFile.WriteAllText(TitleDataPath, JsonSerializer.Serialize(titleData, FileJson));
    }

    /// <summary>The title data; a damaged file reads as none (it is logged and left for its administrator).</summary>
    internal Dictionary<string, string> ReadTitleData()
    {
        if (ReadTextOrNull(TitleDataPath) is not { } text) return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text, FileJson) ?? new();
        }
        catch (JsonException e)
        {
            Log.Error("[PlayFabCloud] Title data \"{0}\" cannot be read: {1}", TitleDataPath, e.Message);
            return new();
        }
    }

    /// <summary>Appends one player event to the account's event file and answers its identifier.</summary>
    internal string WritePlayerEvent(string playFabId, string? eventName, IReadOnlyDictionary<string, object?>? body, DateTime? timestamp)
    {
        if (eventName is null || !EventNamePattern().IsMatch(eventName))
            throw PlayFabException.InvalidParams("EventName", "The name must be 1 to 64 letters, digits or underscores.");
        if (!IsPlayFabId(playFabId)) throw PlayFabException.Of(PlayFabErrorCode.AccountNotFound, NotFoundMessage);
        var eventId = Guid.NewGuid().ToString("N");
        string line;
        try
        {
            line = JsonSerializer.Serialize(new PlayerEventLine(eventId, eventName, timestamp is { } t ? AsUtc(t) : UtcNow, body), LineJson);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            throw PlayFabException.InvalidParams("Body", "The body cannot be written as JSON: " + e.Message);
        }
        using var held = Lock();
        AppendLine(Path.Combine(EventsFolder, playFabId + ".jsonl"), line);
        return eventId;
    }
}
