using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Backend;

namespace Lounge.Services.Analytics;

public sealed partial class AnalyticsController
{
    public const string ActiveUserIdKey = "ActiveUserId";
    public const string EmptyUserIdWarning = "[AnalyticsController.OnLogin] UserId is null or empty. Password may have changed.";
    public const string TrySetUserIdError = "[AnalyticsController.TrySetUserId] Error setting User Id \"{0}\" for Analytics Service: {1}. Exception: {2}";
    public const string SetEmailError = "[AnalyticsController.OnLogin] Error setting email \"{0}\" for Analytics Service: {1}. Exception: {2}";

    private string? _userId = "";

    /// <summary>Raised with the new id when the analytics user id changes.</summary>
    public event Action<string?>? EvtUserIdChanged;

    /// <summary>The current analytics user id; empty until the first login of the run.</summary>
    public string? UserId => _userId;

    /// <summary>
    /// When the id differs from the current one, gives every service the backend's current user id, takes it as the
    /// current id and raises <see cref="EvtUserIdChanged"/>; true when it changed.
    /// </summary>
    public bool TrySetUserId(string? userId, bool saveToPrefs)
    {
        if (string.Equals(userId ?? "", _userId ?? "", StringComparison.Ordinal)) return false;
        var backendUserId = BackendController.DoesInstanceExist()?.UserId;
        foreach (var service in _analyticsServices)
        {
            try
            {
                service.SetUserId(backendUserId);
            }
            catch (Exception e)
            {
                Log.Error(TrySetUserIdError, userId ?? "null", service.Name, e);
            }
        }
        _userId = backendUserId;
        EvtUserIdChanged?.Invoke(_userId);
        if (saveToPrefs)
        {
            PlayerPrefs.SetString(ActiveUserIdKey, _userId ?? "");
            ScheduleLocalPrefsSave();
        }
        return true;
    }

    /// <summary>After every login attempt: the backend's user id and, when there is one, its e-mail go to the services.</summary>
    private void OnLogin(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode)
    {
        var backend = BackendController.DoesInstanceExist();
        if (backend is null || string.IsNullOrEmpty(backend.UserId))
        {
            Log.Warning(EmptyUserIdWarning);
            return;
        }
        TrySetUserId(backend.UserId, saveToPrefs: true);
        var email = backend.Email;
        if (string.IsNullOrEmpty(email)) return;
        foreach (var service in _analyticsServices)
        {
            try
            {
                service.SetEmail(email);
            }
            catch (Exception e)
            {
                // The address itself is never logged.
                Log.Error(SetEmailError, string.IsNullOrWhiteSpace(email) ? "null" : "not-null", service.Name, e);
            }
        }
    }

    private void OnLogout(AuthenticationMethod authMethod) => TrySetUserId("", saveToPrefs: true);
}
