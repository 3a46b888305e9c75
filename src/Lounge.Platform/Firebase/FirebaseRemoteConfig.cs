using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Firebase;

/// <summary>
/// Remote config of the current device. Fetch reads the machine's server file ("firebase/remote-config.json")
/// into the fetched set; activate makes the fetched set active. Both sets and the fetch info persist in the
/// installation's "remote-config-client.json", so a new run starts with the last active set. Defaults are set
/// by the app in each run and are not kept. Fetch and activate answer in a later frame.
/// </summary>
public sealed partial class FirebaseRemoteConfig
{
    /// <summary>The largest document a fetch takes, in bytes of the server file; a larger one is refused whole.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    /// <summary>The most keys a fetched document may hold; one with more is refused whole.</summary>
    public const int MaxDocumentKeys = 2000;

    private const string Owner = "FirebaseRemoteConfig";

    private readonly FirebaseDevice _device;
    private readonly RemoteConfigState _state;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private int _fetchesInFlight;

    internal FirebaseRemoteConfig(FirebaseDevice device)
    {
        _device = device;
        _state = LoadState(device.RemoteConfigStatePath);
    }

    /// <summary>
    /// The most a state file (a fetched and an active set, each within the document limits, JSON-escaped) can
    /// hold; a larger one, written before the limits or by hand, is set aside unread.
    /// </summary>
    internal const long MaxStateFileBytes = 8L * MaxDocumentBytes;

    internal const string OversizedStateWarning = "[FirebaseRemoteConfig] The state file \"{0}\" of {1} bytes is over the limit of {2}; it was moved to \"{3}\" and the state starts fresh.";

    private static RemoteConfigState LoadState(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists && file.Length > MaxStateFileBytes)
        {
            try
            {
                Log.Warning(OversizedStateWarning, path, file.Length, MaxStateFileBytes, AtomicFile.MoveAside(path, "oversized"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[FirebaseRemoteConfig] The oversized state file \"{0}\" could not be moved aside ({1}); the state starts fresh.", path, e.Message);
            }
            return new RemoteConfigState();
        }
        return JsonStateFile.Load<RemoteConfigState>(path, Owner);
    }

    /// <summary>The current device's instance.</summary>
    public static FirebaseRemoteConfig DefaultInstance => FirebaseDevice.Current.RemoteConfig;

    public ConfigSettings ConfigSettings { get; } = new();

    public ConfigInfo Info => new(
        _fetchesInFlight > 0 ? LastFetchStatus.Pending : _state.LastFetchStatus,
        _state.LastFetchFailureReason,
        _state.Fetched?.FetchTimeUtc ?? DateTime.UnixEpoch,
        _state.ThrottledEndUtc);

    /// <summary>Every key with an active or a default value, in ordinal order.</summary>
    public IEnumerable<string> Keys =>
        (_state.Active?.Values.Keys ?? Enumerable.Empty<string>()).Union(_defaults.Keys).Order(StringComparer.Ordinal).ToArray();

    public IReadOnlyDictionary<string, ConfigValue> AllValues => Keys.ToDictionary(k => k, GetValue, StringComparer.Ordinal);

    /// <summary>The active value, else the app's default, else the static empty value.</summary>
    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_state.Active is { } active && active.Values.TryGetValue(key, out var remote)) return new ConfigValue(key, remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(key, fallback, ValueSource.DefaultValue);
        return new ConfigValue(key, "", ValueSource.StaticValue);
    }

    /// <summary>Replaces the app's defaults at once (texts of strings, numbers and booleans); the task completes in a later frame.</summary>
    public FirebaseTask SetDefaultsAsync(IDictionary<string, object?> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults) texts[key] = ToText(value);
        _defaults = texts;
        var task = FirebaseTask.Create();
        DeferredAnswer.Post(0, task.Succeed);
        return task;
    }

    /// <summary>
    /// Makes the fetched set active; the result is false when there is nothing new to activate. Activation is local
    /// (the fetched set is already on the device), so it answers in the next frame, without the network's latency.
    /// </summary>
    public FirebaseTask<bool> ActivateAsync()
    {
        var task = new FirebaseTask<bool>();
        DeferredAnswer.Post(0, () =>
        {
            if (_device.UnavailableReason is { } reason)
            {
                task.Fail(new FirebaseException($"Remote config activation failed: Firebase is not available ({reason})."));
                return;
            }
            if (_device.Settings.ActivateError is { } error)
            {
                task.Fail(new FirebaseException(error));
                return;
            }
            var fetched = _state.Fetched;
            var activated = fetched is not null && fetched.FetchId != _state.Active?.FetchId;
            if (activated)
            {
                _state.Active = fetched;
                Save();
            }
            task.Succeed(activated);
        });
        return task;
    }

    private void Save() => JsonStateFile.Save(_device.RemoteConfigStatePath, _state, Owner);

    private static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
