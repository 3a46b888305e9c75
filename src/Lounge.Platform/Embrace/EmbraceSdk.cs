using System.Text.Json.Nodes;
using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Embrace;

/// <summary>
/// Session analytics of the current device: a session per start, the app-start-up span, breadcrumbs, session
/// properties (permanent ones carry over to later sessions), the user's identifier and e-mail. Every call is
/// recorded as it arrives in the installation's "embrace.jsonl" ("dropped" says why the SDK would not take it).
/// <see cref="Disable"/> is the vendor's opt-out: from then on, for the rest of the process, every call is recorded
/// as dropped with its name only and changes nothing; it is not remembered, so the app disables it at every start.
/// Nothing answers.
/// </summary>
public sealed class EmbraceSdk
{
    internal const string Product = "embrace";
    private const string Owner = "EmbraceSdk";

    private static readonly DeviceLocal<EmbraceSdk?> s_current = new();

    private readonly DeviceRuntime _runtime;
    private readonly CallLog _calls;
    private readonly string _statePath;
    private readonly EmbraceState _state;
    private readonly Dictionary<string, string> _sessionProperties = new(StringComparer.Ordinal);
    private string? _sessionId;
    private bool _startupEnded;
    private bool _disabled;

    public const string DisabledReason = "SDK disabled";

    private EmbraceSdk(EmbraceSettings settings, DeviceRuntime runtime)
    {
        _runtime = runtime;
        var install = LocalCloudPaths.InstallFolder(settings, runtime, Product);
        _calls = new CallLog(Path.Combine(install, "embrace.jsonl"), settings);
        _statePath = Path.Combine(install, "embrace-state.json");
        _state = JsonStateFile.Load<EmbraceState>(_statePath, Owner);
    }

    /// <summary>The current device's SDK.</summary>
    public static EmbraceSdk Instance
    {
        get
        {
            var runtime = DeviceRuntime.CurrentOrThrow;
            return s_current.For(runtime)
                ?? throw new InvalidOperationException($"The session-analytics SDK is not configured on device \"{runtime.Name}\": call EmbraceSdk.Configure first.");
        }
    }

    /// <summary>Sets the stand-in up on the current device, as a fresh process of the app would start it.</summary>
    public static void Configure(EmbraceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var runtime = DeviceRuntime.CurrentOrThrow;
        s_current.For(runtime) = new EmbraceSdk(settings, runtime);
    }

    public bool IsStarted => _sessionId is not null;

    public bool IsDisabled => _disabled;

    /// <summary>Stops all data collection for this session; a disabled SDK cannot be enabled again before the next start of the app.</summary>
    public void Disable()
    {
        if (_disabled) return;
        _disabled = true;
        _calls.Write("Disable", null);
    }

    /// <summary>The session properties in force: the permanent ones and this session's.</summary>
    public IReadOnlyDictionary<string, string> SessionProperties
    {
        get
        {
            var all = new Dictionary<string, string>(_state.PermanentProperties, StringComparer.Ordinal);
            foreach (var (k, v) in _sessionProperties) all[k] = v;
            return all;
        }
    }

    /// <summary>Starts a session that carries the permanent properties and the user of earlier sessions.</summary>
    public void StartSDK()
    {
        if (RefusedWhileDisabled("StartSDK")) return;
        if (IsStarted)
        {
            _calls.Write("StartSDK", "already started");
            return;
        }
        _sessionId = Guid.NewGuid().ToString("N");
        _calls.Write("StartSDK", null,
            ("sessionId", _sessionId),
            ("permanentProperties", ToJson(_state.PermanentProperties)),
            ("userIdentifier", _state.UserIdentifier),
            ("userEmail", _state.UserEmail));
    }

    /// <summary>Ends the app-start-up span, which runs from the device's start; only the first call counts.</summary>
    public void EndAppStartup()
    {
        if (RefusedWhileDisabled("EndAppStartup")) return;
        var dropped = Refusal() ?? (_startupEnded ? "app start-up already ended" : null);
        _startupEnded |= dropped is null;
        _calls.Write("EndAppStartup", dropped, ("seconds", Math.Round(_runtime.Time.RealtimeSinceStartup, 3)));
    }

    public void AddBreadcrumb(string message)
    {
        if (!RefusedWhileDisabled("AddBreadcrumb")) _calls.Write("AddBreadcrumb", Refusal(), ("message", message));
    }

    /// <summary>Adds a property to this session, and to later ones when permanent; false when not started or the key is empty.</summary>
    public bool AddSessionProperty(string key, string value, bool permanent)
    {
        if (RefusedWhileDisabled("AddSessionProperty")) return false;
        var dropped = Refusal() ?? (string.IsNullOrEmpty(key) ? "empty key" : null);
        if (dropped is null)
        {
            value ??= "";
            _sessionProperties[key] = value;
            if (permanent)
            {
                _state.PermanentProperties[key] = value;
                SaveState();
            }
        }
        _calls.Write("AddSessionProperty", dropped, ("key", key), ("value", value), ("permanent", permanent));
        return dropped is null;
    }

    public void SetUserIdentifier(string? identifier)
    {
        if (RefusedWhileDisabled("SetUserIdentifier")) return;
        var dropped = Refusal();
        if (dropped is null)
        {
            _state.UserIdentifier = identifier;
            SaveState();
        }
        _calls.Write("SetUserIdentifier", dropped, ("userIdentifier", identifier));
    }

    public void SetUserEmail(string? email) => SetEmail(email, "SetUserEmail");

    public void ClearUserEmail() => SetEmail(null, "ClearUserEmail");

    private void SetEmail(string? email, string call)
    {
        if (RefusedWhileDisabled(call)) return;
        var dropped = Refusal();
        if (dropped is null)
        {
            _state.UserEmail = email;
            SaveState();
        }
        _calls.Write(call, dropped, ("userEmail", email));
    }

    private string? Refusal() => IsStarted ? null : "SDK not started";

    private bool RefusedWhileDisabled(string call)
    {
        if (!_disabled) return false;
        _calls.Write(call, DisabledReason);
        return true;
    }

    private void SaveState() => JsonStateFile.Save(_statePath, _state, Owner);

    private static JsonObject ToJson(Dictionary<string, string> map)
    {
        var json = new JsonObject();
        foreach (var (k, v) in map.OrderBy(p => p.Key, StringComparer.Ordinal)) json[k] = v;
        return json;
    }
}
