using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Sdk.Auth;
namespace Lounge.Net.Eos;

/// <summary>
/// Logs the device in to the online services: with its device identity (created, and its user created, when
/// missing), with a developer credential, or again with the last parameters. Every login ends in
/// <see cref="OnLoginResult"/>; the first successful one of the run also raises <see cref="OnEOSInitialized"/>.
/// </summary>
public sealed class EOSBackendController : SingletonBehaviour<EOSBackendController>
{
    public const string DeviceIdResultLog = "[EOSBackendController.ConnectToEOS_DeviceId] ResultCode: {0}";
    public const string DeveloperResultLog = "[EOSBackendController.ConnectToEOS_Developer] ResultCode: {0}";
    public const string RedoResultLog = "[EOSBackendController.ConnectToEOS_RedoLastLogin] ResultCode: {0}";
    public const string RedoWithoutDataError = "[EOSBackendController.ConnectToEOS_RedoLastLogin] AuthData is null, falling back to DeviceId";

    private static readonly DeviceEvent<OnLoginResultDelegate> s_onLoginResult = new();
    private static readonly DeviceEvent<EOSInitializedDelegate> s_onEOSInitialized = new();

    private bool _initialized;
    private AuthData? _authData;
    private EarlyLogin _early;

    // A device login started ahead of the screen that asks for it: the next device login joins it.
    private enum EarlyLogin { None, UnderWay, Joined, Succeeded }

    public static event OnLoginResultDelegate OnLoginResult
    {
        add => s_onLoginResult.Add(value);
        remove => s_onLoginResult.Remove(value);
    }

    /// <summary>Raised once per run, right after the first successful login's <see cref="OnLoginResult"/>.</summary>
    public static event EOSInitializedDelegate OnEOSInitialized
    {
        add => s_onEOSInitialized.Add(value);
        remove => s_onEOSInitialized.Remove(value);
    }

    /// <summary>A login of this run has succeeded.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>
    /// Starts the device-identity login ahead of the screen that needs it (the host's start-up, while it waits on
    /// the remote configuration), unless a login of this run has succeeded. The next
    /// <see cref="ConnectToEOS_DeviceId"/> takes it over instead of logging in again: its result, or a success
    /// already reached, is raised to that caller; a failure ahead is forgotten, so that call logs in anew.
    /// </summary>
    public void StartDeviceLoginAhead()
    {
        if (_initialized || _early != EarlyLogin.None) return;
        _early = EarlyLogin.UnderWay;
        _authData = new AuthData();
        StartRoutine(Run(_authData, DeviceIdResultLog, ahead: true));
    }

    public void ConnectToEOS_DeviceId()
    {
        switch (_early)
        {
            case EarlyLogin.UnderWay:
                _early = EarlyLogin.Joined;
                return;
            case EarlyLogin.Succeeded:
                _early = EarlyLogin.None;
                StartRoutine(RaiseSuccessNextFrame());
                return;
            case EarlyLogin.Joined:
                return;
        }
        StartRoutine(ConnectDeviceIdRoutine());
    }

    // Next frame, as an answer would come: the caller opens its loading context after asking.
    private IEnumerator RaiseSuccessNextFrame()
    {
        yield return null;
        s_onLoginResult.Handler?.Invoke(new ZNetResult(Result.Success));
    }

    public void ConnectToEOS_Developer(string host, string port, string credentialName) => StartRoutine(ConnectDeveloperRoutine(host, port, credentialName));

    public void ConnectToEOS_RedoLastLogin() => StartRoutine(RedoLastLoginRoutine());

    private IEnumerator ConnectDeviceIdRoutine()
    {
        _authData = new AuthData();
        return Run(_authData, DeviceIdResultLog);
    }

    private IEnumerator ConnectDeveloperRoutine(string host, string port, string credentialName)
    {
        _authData = new AuthData
        {
            loginCredentialType = LoginCredentialType.Developer,
            externalCredentialType = ExternalCredentialType.Epic,
            id = host + ":" + port,
            token = credentialName,
            displayName = null,
        };
        return Run(_authData, DeveloperResultLog);
    }

    private IEnumerator RedoLastLoginRoutine()
    {
        if (_authData is null)
        {
            Log.Error(RedoWithoutDataError);
            _authData = new AuthData();
        }
        return Run(_authData, RedoResultLog);
    }

    private IEnumerator Run(AuthData authData, string resultLog, bool ahead = false)
    {
        // Run inside this routine, so the result is raised in the frame the last answer or time-out is seen.
        yield return authData.BeginConnect(out var login);
        var code = login.loginCallbackInfo?.ResultCode;
        Log.Info(resultLog, code?.ToString() ?? "");
        if (ahead && _early == EarlyLogin.UnderWay)
        {
            // Nobody asked yet: the result waits for the caller (a failure is not kept: the caller logs in again).
            _early = code == Result.Success ? EarlyLogin.Succeeded : EarlyLogin.None;
            FinishLogin(code, raiseResult: false);
            yield break;
        }
        if (ahead) _early = EarlyLogin.None;
        FinishLogin(code);
    }

    private void FinishLogin(Result? resultCode, bool raiseResult = true)
    {
        if (raiseResult) s_onLoginResult.Handler?.Invoke(resultCode is { } code ? new ZNetResult(code) : new ZNetResult(ZNetResultType.UnexpectedError));
        if (resultCode != Result.Success || _initialized) return;
        _initialized = true;
        s_onEOSInitialized.Handler?.Invoke();
    }
}
