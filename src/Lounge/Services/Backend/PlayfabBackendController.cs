using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Ciphers;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Platform.Reachability;

namespace Lounge.Services.Backend;

/// <summary>
/// The back end over the PlayFab client: signs the device in with its device identity as soon as it starts, keeps a
/// copy of the account info on the device (so the login state is known before the network answers), retries failed
/// logins 5 s apart while the network is usable, and offers e-mail and username login, registration, the recovery
/// e-mail, device linking and logout. E-mail addresses are masked in every log line.
/// </summary>
public sealed partial class PlayfabBackendController : BackendController
{
    public const string AccountInfoPlayerPrefsKey = "AInfo";
    public const double IntervalSecondsToLogin = 5.0;
    public const string NoPrefsControllerError = "[PlayfabBackendController] The preferences controller must exist before the back end: it will not sign in.";
    public const string AccountInfoUnreadableWarning = "[PlayfabBackendController] The stored account info could not be read and counts as absent: {0}";

    private static readonly JsonSerializerOptions AccountJson = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    /// <summary>The title's recovery e-mail template at the service (a deployment setting, set by the scene's builder).</summary>
    public string recoveryEmailTemplateId = "";

    private UserAccountInfo? _accountInfo;
    private double _nextLoginTentativeTime;
    private bool _mustTryToLogin;
    private bool _accountInfoLoadFinished;
    private int _loginTentativeCount;
    private PlayFabAuthenticationContext? _authContextBeforeAuthenticatedLogin;
    private Action? _currentUnlinkDeviceIdCallback;
    private int _accountInfoSaveDueAfterFrame = -1;

    /// <summary>The account of the last login answer, or the copy read at start-up; none after logout.</summary>
    public UserAccountInfo? AccountInfo => _accountInfo;

    /// <summary>Automatic device logins started in this run.</summary>
    public int LoginTentativeCount => _loginTentativeCount;

    public override bool IsInitialized => base.IsInitialized && _accountInfoLoadFinished;

    public override string? Email => _accountInfo?.PrivateInfo?.Email;

    public override string? UserId =>
        Client is { } client && client.IsClientLoggedIn() ? client.AuthenticationContext.PlayFabId : _accountInfo?.PlayFabId;

    public override bool IsConnectedToBackend => Client?.IsClientLoggedIn() ?? false;

    public override bool IsLoggedIn => UserLoginStatus != UserLoginStatus.NotLogged;

    public override bool IsLoggedInWithEmail => IsLoggedIn && !string.IsNullOrEmpty(_accountInfo?.PrivateInfo?.Email);

    public override bool IsLoggedInWithUsername => IsLoggedIn && !string.IsNullOrEmpty(_accountInfo?.Username);

    /// <summary>Worked out at every read from the reachability state and the account info.</summary>
    public override UserLoginStatus UserLoginStatus
    {
        get
        {
            var hasEmail = !string.IsNullOrEmpty(_accountInfo?.PrivateInfo?.Email);
            if (IsNetworkUsable) return _accountInfo is null ? UserLoginStatus.NotLogged : hasEmail ? UserLoginStatus.OnlineWithCredentials : UserLoginStatus.OnlineAuthenticatedAnonymous;
            return _accountInfo is not null && hasEmail ? UserLoginStatus.OfflineAuthenticated : UserLoginStatus.Offline;
        }
    }

    public override string GetErrorCodeText(int errorCode) =>
        Enum.IsDefined((PlayFabErrorCode)errorCode) ? ((PlayFabErrorCode)errorCode).ToString() : base.GetErrorCodeText(errorCode);

    private static bool IsNetworkUsable =>
        InternetReachabilityVerifier.Instance.Status is InternetReachabilityStatus.NetVerified or InternetReachabilityStatus.PendingVerification;

    private static PlayFabClient? Client => PlayFabClient.IsInstalled ? PlayFabClient.Current : null;

    private static GetPlayerCombinedInfoRequestParams InfoRequestParameters() => new()
    {
        GetUserData = true,
        GetUserReadOnlyData = true,
        GetPlayerProfile = true,
        GetTitleData = true,
        GetUserAccountInfo = true,
    };

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        ZelkPrefsController.RegisterSensitiveKey(AccountInfoPlayerPrefsKey);
        var prefs = ZelkPrefsController.DoesInstanceExist();
        if (prefs is null)
        {
            Log.Error(NoPrefsControllerError);
            return;
        }
        prefs.GetPrefValue(AccountInfoPlayerPrefsKey, OnAccountInfoLoaded, null, PrefsOptions.LocalPref);
        RestorePendingUnlink(prefs);
        _mustTryToLogin = true;
        _accountInfoLoadFinished = true;
    }

    /// <summary>The automatic device login: due, not in flight, its time come, and (after the first) the network usable.</summary>
    protected override void Update()
    {
        if (_accountInfoSaveDueAfterFrame >= 0 && Time.FrameCount > _accountInfoSaveDueAfterFrame) FlushAccountInfoSave();
        if (_pendingUnlinkAccountId is not null)
        {
            UpdatePendingUnlink();
            return;
        }
        if (!_mustTryToLogin || _isLoggingInOrRegistering) return;
        if (Time.RealtimeSinceStartup < _nextLoginTentativeTime) return;
        if (_loginTentativeCount > 0 && !IsNetworkUsable) return;
        _mustTryToLogin = false;
        _isLoggingInOrRegistering = true;
        _loginTentativeCount++;
        LoginWithDeviceId(true);
    }

    private void OnAccountInfoLoaded(ZelkPref pref, string? error)
    {
        var packed = pref.StringValue;
        if (string.IsNullOrEmpty(packed) || !StringHelper.TryDecompressString(packed, out var json) || string.IsNullOrEmpty(json)) return;
        try
        {
            _accountInfo = JsonSerializer.Deserialize<UserAccountInfo>(json);
        }
        catch (JsonException e)
        {
            Log.Warning(AccountInfoUnreadableWarning, e.Message);
        }
    }

    /// <summary>
    /// Keeps the account info on the device in a later frame: its packing and the store write stay out of the frame
    /// of the answer that brought it. A logout, the controller's end or the application's quit write it first.
    /// </summary>
    private void SaveAccountInfoNextFrame() => _accountInfoSaveDueAfterFrame = Time.FrameCount;

    /// <summary>Whether a copy of the account info waits to be written to the device.</summary>
    internal bool IsAccountInfoSaveDue => _accountInfoSaveDueAfterFrame >= 0;

    private void FlushAccountInfoSave()
    {
        if (_accountInfoSaveDueAfterFrame < 0) return;
        _accountInfoSaveDueAfterFrame = -1;
        SaveAccountInfo();
    }

    /// <summary>Keeps the account info on the device, packed, as a local preference.</summary>
    private void SaveAccountInfo()
    {
        if (_accountInfo is null) return;
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(AccountInfoPlayerPrefsKey,
            StringHelper.CompressString(JsonSerializer.Serialize(_accountInfo, AccountJson)), null, PrefsOptions.LocalPref);
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        FlushAccountInfoSave();
    }

    protected override void OnDestroy()
    {
        FlushAccountInfoSave();
        base.OnDestroy();
    }

    protected override void _Logout()
    {
        FlushAccountInfoSave();
        Client?.ForgetAllCredentials();
        _accountInfo = null;
    }
}
