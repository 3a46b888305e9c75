using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Services.Backend;

namespace Lounge.Party.User;

/// <summary>
/// Keeps the account's <see cref="UserPreferences"/> in step with the backend account: loaded at every login that
/// did not fail, dropped at logout and when another account logs in, and saved at most once every
/// <see cref="MinSecondsIntervalToSave"/> seconds of real time.
/// </summary>
public sealed class UserDataController : SingletonBehaviour<UserDataController>
{
    public const double MinSecondsIntervalToSave = 5.0;

    public const string UnreadableWarning = "[UserDataController.OnUserPrefsLoaded] The stored user preferences cannot be read ({0}); the current ones stay.";
    public const string AccountChangedLog = "[UserDataController.OnLogin] Another account logged in: its user preferences replace the ones in memory.";

    private UserPreferences? _userPrefs;
    private bool _pendingSave;
    private double _nextSaveTime;
    private BackendController? _backend;

    /// <summary>The account whose record is held (the user id at its load).</summary>
    private string? _recordUserId;

    public event Action<UserPreferences>? EvtUserPrefsLoaded;

    /// <summary>The current record; a new one with the defaults when there is none.</summary>
    public UserPreferences UserPrefs => _userPrefs ??= new UserPreferences();

    /// <summary>True from the start of a load until its answer.</summary>
    public bool IsLoadingData { get; private set; }

    public bool HasPendingSave => _pendingSave;

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        _backend = BackendController.DoesInstanceExist();
        if (_backend is null) return;
        _backend.EvtOnLogin += OnLogin;
        _backend.EvtOnPreLogout += OnPreLogout;
        _backend.EvtOnLogout += OnLogout;
        if (_backend.IsLoggedIn) LoadUserPrefs();
    }

    /// <summary>Immediately: written now; otherwise written by the next batched save.</summary>
    public void SaveUserPrefs(bool saveImmediately)
    {
        if (saveImmediately) SaveUserPrefsNow();
        else _pendingSave = true;
    }

    /// <summary>Forced: now; otherwise only a pending save whose time has come.</summary>
    public void TrySavePendingUserPrefs(bool forceSave)
    {
        if (forceSave || (_pendingSave && Time.RealtimeSinceStartup >= _nextSaveTime)) SaveUserPrefsNow();
    }

    /// <summary>Writes the record (or, without one, deletes the device copy) and starts the next interval.</summary>
    public void SaveUserPrefsNow()
    {
        if (ZelkPrefsController.DoesInstanceExist() is { } prefs)
        {
            if (_userPrefs is { } record) prefs.SetPrefValue(UserPreferences.DataKey, JsonSerializer.Serialize(record), null, PrefsOptions.None);
            else prefs.DeleteLocalPref(UserPreferences.DataKey);
        }
        _pendingSave = false;
        _nextSaveTime = Time.RealtimeSinceStartup + MinSecondsIntervalToSave;
    }

    protected override void LateUpdate() => TrySavePendingUserPrefs(false);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_backend is null) return;
        if (EngineObject.IsAlive(_backend))
        {
            _backend.EvtOnLogin -= OnLogin;
            _backend.EvtOnPreLogout -= OnPreLogout;
            _backend.EvtOnLogout -= OnLogout;
        }
        _backend = null;
    }

    private void OnLogin(BackendRequestResult result, AuthenticationMethod method, int errorCode)
    {
        if (result == BackendRequestResult.Error) return;
        LoadUserPrefs();
    }

    private void LoadUserPrefs()
    {
        // The held record belongs to the account it was loaded for: another account must not inherit (or save over) it.
        var userId = _backend?.UserId;
        if (_userPrefs is not null && _recordUserId is not null && !string.Equals(_recordUserId, userId, StringComparison.Ordinal))
        {
            Log.Info(AccountChangedLog);
            _userPrefs = null;
            _pendingSave = false;
        }
        _recordUserId = userId;
        if (ZelkPrefsController.DoesInstanceExist() is not { } prefs) return;
        IsLoadingData = true;
        prefs.GetPrefValue(UserPreferences.DataKey, OnUserPrefsLoaded, null, PrefsOptions.None);
    }

    private void OnUserPrefsLoaded(ZelkPref pref, string? error)
    {
        IsLoadingData = false;
        if (string.IsNullOrEmpty(pref.StringValue)) return;
        UserPreferences? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize<UserPreferences>(pref.StringValue);
        }
        catch (JsonException e)
        {
            Log.Warning(UnreadableWarning, e.Message);
            return;
        }
        if (loaded is null) return;
        _userPrefs = loaded;
        GuardedEvent.RaiseEach(EvtUserPrefsLoaded, handler => handler(loaded), "[UserDataController] A listener of EvtUserPrefsLoaded failed: {0}");
    }

    private void OnPreLogout() => TrySavePendingUserPrefs(false);

    private void OnLogout(AuthenticationMethod method)
    {
        _userPrefs = null;
        _recordUserId = null;
        SaveUserPrefsNow();
    }
}
