/*
 * Keeps a yes/no developer status for the signed-in user by asking ZelkPrefsController for a
 * read-only preference and parsing the answer that comes back through a callback. Start subscribes
 * to the backend's login and logout events and makes the first request; each event repeats it.
 * Only MarkUserAsDev changes the status, telling analytics, then subclasses, then subscribers.
 * Until one answer has parsed, Initialized stays false and IsDevUser reads false.
 */
using Lounge.Engine.Logging;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
namespace Lounge.Framework.Development;

/// <summary>
/// Whether the signed-in user is a developer, from the backend's read-only preference "IsDevUser"; refreshed at
/// start and at every login and logout, reported to analytics.
/// </summary>
public class DevToolsController : SingletonBehaviour<DevToolsController>
{
    public const string IsDevUserPrefsKey = "IsDevUser";
    public const string PrefValueLog = "[DevToolsController.OnGetPrefValue_IsDev] Is Dev user: {0}; Pref raw value: {1}; Original Value: {2}";
    public const string MarkingLog = "[DevToolsController.MarkUserAsDev] Marking user as Dev: {0}. Initialized: {1}";

    private BackendController? _backend;
    private bool _isDevUser;
    private bool _initialized;

    public bool IsDevUser => _isDevUser;

    public bool Initialized => _initialized;

    public event Action<bool>? OnDevStatusChange;

    /// <summary>Called with the status each time the user is marked, before <see cref="OnDevStatusChange"/>.</summary>
    protected virtual void OnDevStatusChanged(bool isDevUser) { }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        _backend = BackendController.DoesInstanceExist();
        if (_backend is not null)
        {
            _backend.EvtOnLogin += OnLogin;
            _backend.EvtOnLogout += OnLogout;
        }
        RefreshDevStatus();
    }

    private void OnLogin(BackendRequestResult result, AuthenticationMethod method, int errorCode) => RefreshDevStatus();

    private void OnLogout(AuthenticationMethod method) => RefreshDevStatus();

    public void RefreshDevStatus() =>
        ZelkPrefsController.Instance?.GetPrefValue(IsDevUserPrefsKey, OnGetPrefValue_IsDev, null, PrefsOptions.ReadOnly | PrefsOptions.RawPrefValue);

    private void OnGetPrefValue_IsDev(ZelkPref pref, string? error)
    {
        var raw = pref.StringValue;
        // A value that is missing or not true/false leaves the status and Initialized as they
        // were; the error argument is not consulted.
        if (!bool.TryParse(raw?.Trim(), out var isDev)) return;
        Log.Info(PrefValueLog, isDev, raw, _isDevUser);
        // The first answer is marked even when it is false and so equals the field's default, so
        // listeners learn that the status is known; a second false then does nothing.
        if (isDev != _isDevUser || !_initialized) MarkUserAsDev(isDev);
    }

    private void MarkUserAsDev(bool isDev)
    {
        Log.Info(MarkingLog, isDev, _initialized);
        AnalyticsController.DoesInstanceExist()?.SetUserAsDev(isDev);
        // Both fields are set before the hook and the event, so a handler that reads IsDevUser or
        // Initialized sees the new state.
        _isDevUser = isDev;
        _initialized = true;
        OnDevStatusChanged(isDev);
        OnDevStatusChange?.Invoke(isDev);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_backend is not null && BackendController.DoesInstanceExist() is not null)
        {
            _backend.EvtOnLogin -= OnLogin;
            _backend.EvtOnLogout -= OnLogout;
        }
        _backend = null;
    }
}
