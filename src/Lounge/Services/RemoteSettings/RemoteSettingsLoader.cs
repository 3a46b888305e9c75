/*
 * Feeds one remote text, or its default, to a subclass and to listeners. Start and each fetch
 * event lead to Refresh, which resolves the value, stores it, calls ApplySettingsValue and then
 * raises EvtSettingLoaded.
 */
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;

namespace Lounge.Services.RemoteSettings;

/// <summary>Reads one remote text when it starts and on every activation of remote values, and passes it on.</summary>
public class RemoteSettingsLoader : ZelkBehaviour
{
    internal string? _key;
    internal string? _defaultValue;
    internal bool _applyDefaultValueOnInit = true;
    private string? _currentValue;
    private ZelkRemoteSettingsController? _front;

    /// <summary>Raised after each application with the key and the value.</summary>
    public event Action<string, string>? EvtSettingLoaded;

    public string? CurrentValue => _currentValue;

    public bool IsKeyEmpty() => string.IsNullOrWhiteSpace(_key);

    protected override void Start()
    {
        base.Start();
        _front = ZelkRemoteSettingsController.DoesInstanceExist();
        if (_front is not null) _front.EvtRemoteSettingsFetch += OnRemoteSettingsFetch;
        // With the flag off and the front not yet initialised, nothing is applied until the first
        // fetch event.
        if (_applyDefaultValueOnInit || _front is { } front && front.IsInitialized()) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_front is not null && IsAlive(_front)) _front.EvtRemoteSettingsFetch -= OnRemoteSettingsFetch;
        base.OnDestroy();
    }

    private void OnRemoteSettingsFetch(ZelkRemoteSettingsController front) => Refresh();

    private void Refresh()
    {
        var value = _defaultValue ?? "";
        // The default goes in as the fallback and the result comes out in the same variable;
        // without a key or a front, the default itself is applied.
        if (!IsKeyEmpty() && ZelkRemoteSettingsController.DoesInstanceExist() is { } front) front.TryGetRemoteSetting(_key!, value, out value);
        // Set before the hook and the event run, so both can already read the new value from
        // CurrentValue.
        _currentValue = value;
        ApplySettingsValue(value);
        EvtSettingLoaded?.Invoke(_key ?? "", value);
    }

    /// <summary>
    /// Hook for subclasses; it also receives "" when there is neither a remote value nor a default.
    /// </summary>
    public virtual void ApplySettingsValue(string loadedValue) { }
}
