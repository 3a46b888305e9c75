/*
 * Runs the steps that logins, registrations and logouts share, while the concrete back end sends
 * the requests. That class calls FinishLoginProcess or FinishRegisterEvent once an answer is in;
 * both clear the in-flight flag, report to analytics, tell the preferences controller and only
 * then raise their event. Logout passes through the abstract unlink and reset steps and ends in
 * TriggerLogoutEvent. Title data gathers in _titleData from login answers and from the device's
 * cached copy, and the later merge wins for the same key. Analytics and preferences are optional:
 * without an instance their steps are skipped.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Services.Analytics;

namespace Lounge.Services.Backend;

public abstract partial class BackendController
{
    public const string FinishLoginLog = "[BackendController.FinishLoginProcess] [{0}] Result: {1} ({2}); User ID (Playfab ID): {3}";
    public const string PartnerAccountLog = "[PlayfabBackendController.OnCheckIfPartnerAccount] Key: {0}; IsPartnerAccount: {1}";
    public const string TitleDataSaveFailedError = "[BackendController.UpdateTitleDataWithNewData] The title data could not be written: {0}";
    public const string TitleDataUnreadableWarning = "[BackendController.GetTitleDataFromPrefs] The stored title data are not a JSON object of texts: {0}";

    /// <summary>
    /// Signs out: raises the pre-logout event, unlinks the device identity (and, when that succeeds, signs the device
    /// in to its device account), resets the credentials, deletes the preferences not kept across accounts, reports
    /// the logout and raises the logout event.
    /// </summary>
    public void Logout()
    {
        // Read first, because _Logout resets the credentials the method is worked out from.
        var method = GetAuthenticationMethod();
        EvtOnPreLogout?.Invoke();
        // Must come before _Logout, since the unlink needs the session of the account being left.
        // The callback may run later, when the rest of the logout is already done.
        UnlinkDeviceId(() => LoginWithDeviceId(true));
        _Logout();
        ZelkPrefsController.DoesInstanceExist()?.OnLogout();
        TriggerLogoutEvent(method);
    }

    /// <summary>The common end of every login attempt and of a successful registration.</summary>
    public void FinishLoginProcess(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode)
    {
        Log.Info(FinishLoginLog, authMethod.ToString(), result.ToString(), errorCode, UserId);
        // Cleared before the hooks and the event, so a listener that reads
        // IsLoggingInOrRegistering sees the attempt as over.
        _isLoggingInOrRegistering = false;
        // Device logins are logged and raised as events but not sent to analytics.
        if (authMethod != AuthenticationMethod.DeviceId && AnalyticsController.DoesInstanceExist() is { } analytics)
        {
            if (result == BackendRequestResult.Error)
            {
                analytics.AddAnalyticsParameter(AnalyticsParameters.Success, 0);
                analytics.AddAnalyticsParameter(AnalyticsParameters.Reason, GetErrorCodeText(errorCode));
                analytics.TrackDesignEvent(AnalyticsEvents.LoginError, AnalyticsParameters.Method, authMethod.ToString(), appendParamToEventNameIfNeeded: true);
            }
            else
            {
                analytics.AddAnalyticsParameter(AnalyticsParameters.Success, 1);
                analytics.TrackDesignEvent(AnalyticsEvents.Login, AnalyticsParameters.Method, authMethod.ToString(), appendParamToEventNameIfNeeded: true);
            }
        }
        // The preferences hook runs before EvtOnLogin, so listeners act after the preferences know
        // the result.
        ZelkPrefsController.DoesInstanceExist()?.OnLogin(result);
        EvtOnLogin?.Invoke(result, authMethod, errorCode);
    }

    /// <summary>The end of a registration attempt; a successful one also counts as a login.</summary>
    public void FinishRegisterEvent(BackendRequestResult result, AuthenticationMethod authMethod, int errorCode)
    {
        _isLoggingInOrRegistering = false;
        if (AnalyticsController.DoesInstanceExist() is { } analytics)
        {
            if (result == BackendRequestResult.Error)
            {
                analytics.AddAnalyticsParameter(AnalyticsParameters.Reason, result.ToString());
                analytics.TrackDesignEvent(AnalyticsEvents.RegisterError, AnalyticsParameters.RegistrationMethod, authMethod.ToString(), appendParamToEventNameIfNeeded: true);
            }
            else
            {
                analytics.TrackDesignEvent(AnalyticsEvents.Register, AnalyticsParameters.RegistrationMethod, authMethod.ToString(), appendParamToEventNameIfNeeded: true);
            }
        }
        ZelkPrefsController.DoesInstanceExist()?.OnRegister(result);
        EvtRegisterResult?.Invoke(result, errorCode);
        // A successful registration raises EvtRegisterResult first and then EvtOnLogin, through
        // the full login ending; a failed one raises no login event.
        if (result == BackendRequestResult.Success) FinishLoginProcess(BackendRequestResult.Success, authMethod, errorCode);
    }

    /// <summary>
    /// Skips analytics for a device login, but raises EvtOnLogout whatever the method was.
    /// </summary>
    public void TriggerLogoutEvent(AuthenticationMethod authMethod)
    {
        if (authMethod != AuthenticationMethod.DeviceId)
            AnalyticsController.DoesInstanceExist()?.TrackDesignEvent(AnalyticsEvents.Logout, AnalyticsParameters.Method, authMethod.ToString(), appendParamToEventNameIfNeeded: true);
        EvtOnLogout?.Invoke(authMethod);
    }

    public void TriggerSendEmailRecoveryEvent(BackendRequestResult result, int errorCode) => EvtSendEmailRecovery?.Invoke(result, errorCode);

    /// <summary>Merges a login answer's title data (absent counts as empty) and, when asked, caches them in the device store (written in the
    /// preferences controller's late step, or at once without one).</summary>
    public void UpdateTitleDataWithNewData(IReadOnlyDictionary<string, string>? newTitleData, bool saveToPrefs)
    {
        // Adds or overwrites key by key and removes nothing: {a:1, b:2} merged with {b:3} gives
        // {a:1, b:3}.
        if (newTitleData is not null)
            foreach (var (key, value) in newTitleData) _titleData[key] = value;
        // Also reached when newTitleData is null, so waiting listeners are released even if the
        // answer held no title data.
        TitleDataLoadFinished = true;
        EvtOnTitleDataReceived?.Invoke();
        if (!saveToPrefs) return;
        // Stores the whole merged set, not just the new entries, so the cache keeps keys that this
        // answer left out.
        PlayerPrefs.SetString(TitleDataPrefsKey, JsonSerializer.Serialize(_titleData));
        if (ZelkPrefsController.DoesInstanceExist() is { } prefs)
        {
            prefs.ScheduleLocalPrefsSave();
            return;
        }
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged; the merged data stay usable in memory for this run.
            Log.Error(TitleDataSaveFailedError, e.Message);
        }
    }

    /// <summary>Merges the cached title data (without saving) when the device holds a non-empty set.</summary>
    public void GetTitleDataFromPrefs()
    {
        var text = PlayerPrefs.GetString(TitleDataPrefsKey, "");
        if (string.IsNullOrEmpty(text)) return;
        Dictionary<string, string>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (JsonException e)
        {
            // Nothing is merged here, so TitleDataLoadFinished and the event stay untouched, and
            // the stored text is left in place.
            Log.Warning(TitleDataUnreadableWarning, e.Message);
            return;
        }
        // Cached values overwrite those in memory, so call this before fresh title data arrive.
        // Saving is off because the data just came from the store.
        if (stored is { Count: > 0 }) UpdateTitleDataWithNewData(stored, saveToPrefs: false);
    }

    public virtual void CheckIfPartnerAccount() =>
        ZelkPrefsController.DoesInstanceExist()?.GetPrefValue(PartnerAccountPrefsKey, OnCheckIfPartnerAccount, "false",
            PrefsOptions.ReadOnly | PrefsOptions.RawPrefValue);

    /// <summary>
    /// Looks only at the value, not at the error. Parsing ignores case and outer spaces, so "True"
    /// gives true, while "1" or an empty text gives false.
    /// </summary>
    public virtual void OnCheckIfPartnerAccount(ZelkPref pref, string? error)
    {
        IsPartnerAccount = bool.TryParse(pref.StringValue, out var partner) && partner;
        Log.Info(PartnerAccountLog, pref.Key, IsPartnerAccount);
    }
}
