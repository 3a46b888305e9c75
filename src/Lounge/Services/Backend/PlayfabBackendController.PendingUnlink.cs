using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;

namespace Lounge.Services.Backend;

/// <summary>
/// A logout whose unlink failed (offline, the service unreachable) is finished later instead of being forgotten:
/// the account left is kept in the local preference "PendingUnlink", its stored account info no longer counts as
/// signed in, and no automatic device login runs (it would land on that account again). While the network is
/// usable the unlink is retried every 5 s: with the left session when this run still has it, otherwise through a
/// device login that only takes a session (no login events, no account data applied) and is forgotten at once. Once
/// the device identity is off that account, the device signs in to its device account as after any logout.
/// </summary>
public sealed partial class PlayfabBackendController
{
    public const string PendingUnlinkPrefsKey = "PendingUnlink";
    public const double IntervalSecondsToUnlink = 5.0;
    public const string PendingUnlinkLog = "[PlayfabBackendController.UnlinkDeviceId] The logout of Playfab Id {0} finishes when the service is reachable: Device Id \"{1}\" is unlinked then.";
    public const string PendingUnlinkRetryWarning = "[PlayfabBackendController.UnlinkDeviceId] The unlink of Playfab Id {0} failed again: [{1}] {2}. Retrying in {3} s.";
    public const string PendingUnlinkDoneLog = "[PlayfabBackendController.UnlinkDeviceId] The logout of Playfab Id {0} is complete: Device Id \"{1}\" is no longer linked to it.";

    private string? _pendingUnlinkAccountId;
    private PlayFabAuthenticationContext? _pendingUnlinkContext;
    private PlayFabAuthenticationContext? _pendingRelinkContext;
    private double _nextUnlinkTentativeTime;
    private bool _unlinkInFlight;
    private int _unlinkGeneration;

    /// <summary>The account a logout left whose device identity is still to be unlinked, or null.</summary>
    public string? PendingUnlinkAccountId => _pendingUnlinkAccountId;

    /// <summary>At creation: a logout an earlier run could not finish waits again, and its account info no longer counts.</summary>
    private void RestorePendingUnlink(ZelkPrefsController prefs)
    {
        prefs.GetPrefValue(PendingUnlinkPrefsKey, (pref, _) =>
        {
            if (string.IsNullOrEmpty(pref.StringValue)) return;
            _pendingUnlinkAccountId = pref.StringValue;
            if (string.Equals(_accountInfo?.PlayFabId, _pendingUnlinkAccountId, StringComparison.Ordinal)) _accountInfo = null;
            Log.Info(PendingUnlinkLog, _pendingUnlinkAccountId, DeviceId);
        }, null, PrefsOptions.LocalPref);
    }

    private void BeginPendingUnlink(string? accountId, PlayFabAuthenticationContext session, PlayFabAuthenticationContext? before)
    {
        if (string.IsNullOrEmpty(accountId)) return;
        _unlinkGeneration++;
        _unlinkInFlight = false;
        _pendingUnlinkAccountId = accountId;
        _pendingUnlinkContext = session.IsClientLoginSet() ? session : null;
        _pendingRelinkContext = before;
        _nextUnlinkTentativeTime = Time.RealtimeSinceStartup + IntervalSecondsToUnlink;
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(PendingUnlinkPrefsKey, accountId, null, PrefsOptions.LocalPref);
        Log.Info(PendingUnlinkLog, accountId, DeviceId);
    }

    /// <summary>The per-frame step while a logout waits: one attempt at a time, 5 s apart, only with a usable network.</summary>
    private void UpdatePendingUnlink()
    {
        if (_unlinkInFlight || Time.RealtimeSinceStartup < _nextUnlinkTentativeTime || !IsNetworkUsable) return;
        if (!PlayFabClient.IsInstalled) return;
        _unlinkInFlight = true;
        var attempt = ++_unlinkGeneration;
        if (_pendingUnlinkContext is { } session)
        {
            UnlinkPending(session, attempt);
            return;
        }
        var client = PlayFabClient.Current;
        SendDeviceLogin(createAccount: false, info: null,
            result =>
            {
                // Only a session for the unlink: nothing of the account reaches this run.
                var taken = client.AuthenticationContext.Copy();
                client.ForgetAllCredentials();
                if (attempt != _unlinkGeneration) return;
                if (string.Equals(result.PlayFabId, _pendingUnlinkAccountId, StringComparison.Ordinal)) UnlinkPending(taken, attempt);
                else CompletePendingUnlink();
            },
            error =>
            {
                if (attempt != _unlinkGeneration) return;
                // No account holds the identity any more: nothing is left to unlink.
                if (error.Error == PlayFabErrorCode.AccountNotFound) CompletePendingUnlink();
                else RetryPendingUnlinkLater(error);
            });
    }

    private void UnlinkPending(PlayFabAuthenticationContext session, int attempt)
    {
        SendUnlink(session,
            () =>
            {
                if (attempt != _unlinkGeneration) return;
                var before = _pendingRelinkContext;
                if (before is not null && before.IsClientLoginSet() && !string.Equals(before.PlayFabId, session.PlayFabId, StringComparison.Ordinal))
                {
                    Log.Info(RelinkLog, DeviceId, before.PlayFabId);
                    SendLink(before, CompletePendingUnlink);
                }
                else CompletePendingUnlink();
            },
            error =>
            {
                if (attempt != _unlinkGeneration) return;
                if (error.Error == PlayFabErrorCode.AccountNotLinked)
                {
                    CompletePendingUnlink();
                    return;
                }
                // A session this client no longer knows (or one that expired): take a fresh one next time.
                if (error.Error == PlayFabErrorCode.NotAuthenticated) _pendingUnlinkContext = null;
                RetryPendingUnlinkLater(error);
            });
    }

    private void RetryPendingUnlinkLater(PlayFabError error)
    {
        _unlinkInFlight = false;
        _nextUnlinkTentativeTime = Time.RealtimeSinceStartup + IntervalSecondsToUnlink;
        Log.Warning(PendingUnlinkRetryWarning, _pendingUnlinkAccountId, error.Error.ToString(), error.ErrorMessage, IntervalSecondsToUnlink);
    }

    private void CompletePendingUnlink()
    {
        if (_pendingUnlinkAccountId is null) return;
        Log.Info(PendingUnlinkDoneLog, _pendingUnlinkAccountId, DeviceId);
        ForgetPendingUnlink();
        // The logout of this run waits for its device login; a later run's automatic login is already due.
        if (_currentUnlinkDeviceIdCallback is not null) _mustTryToLogin = false;
        RunUnlinkCallback();
    }

    /// <summary>Another login took over (an e-mail or username login): an unfinished logout is dropped.</summary>
    private void CancelPendingUnlink()
    {
        if (_pendingUnlinkAccountId is not null) _currentUnlinkDeviceIdCallback = null;
        ForgetPendingUnlink();
    }

    /// <summary>The logout's unlink is on its way: a run that ends before its answer leaves the next run to finish it.</summary>
    private void MarkUnlinkDue(string? accountId)
    {
        if (string.IsNullOrEmpty(accountId) || _pendingUnlinkAccountId is not null) return;
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(PendingUnlinkPrefsKey, accountId, null, PrefsOptions.LocalPref);
    }

    private void ClearUnlinkMark()
    {
        if (_pendingUnlinkAccountId is null) ZelkPrefsController.DoesInstanceExist()?.DeleteLocalPref(PendingUnlinkPrefsKey);
    }

    private void ForgetPendingUnlink()
    {
        _unlinkGeneration++;
        _pendingUnlinkAccountId = null;
        _pendingUnlinkContext = null;
        _pendingRelinkContext = null;
        _unlinkInFlight = false;
        ZelkPrefsController.DoesInstanceExist()?.DeleteLocalPref(PendingUnlinkPrefsKey);
    }
}
