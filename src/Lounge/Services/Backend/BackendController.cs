using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
namespace Lounge.Services.Backend;

/// <summary>
/// The account back end: whether and how the device's user is signed in to the online account service, the common
/// end of every login and registration attempt (log, analytics, preference hooks, events), the logout sequence and
/// the service's title data. The concrete back end supplies the service calls.
/// </summary>
public abstract partial class BackendController : SingletonBehaviour<BackendController>
{
    public const string PartnerAccountPrefsKey = "PartnerAccount";
    public const string TitleDataPrefsKey = "TitleData_Backend";

    private static readonly DeviceEvent<Action> s_evtBackendControllerInitialized = new();

    protected readonly Dictionary<string, string> _titleData = new(StringComparer.Ordinal);

    /// <summary>Development asset (set by the scene's builder).</summary>
    internal BackendDebugSettings? _debugSettings;

    /// <summary>An automatic login attempt is in flight.</summary>
    protected bool _isLoggingInOrRegistering;

    public event BackendRequestResultDelegate? EvtRegisterResult;
    public event BackendRequestResultDelegate? EvtSendEmailRecovery;

    /// <summary>Raised at the end of every login attempt, successful or not (and after a successful registration).</summary>
    public event LoginResultDelegate? EvtOnLogin;

    /// <summary>Raised first when a logout starts.</summary>
    public event Action? EvtOnPreLogout;

    /// <summary>Raised last in a logout, with the method used before it.</summary>
    public event Action<AuthenticationMethod>? EvtOnLogout;

    public event Action? EvtOnTitleDataReceived;

    /// <summary>Raised once the back end object has registered, on the current device.</summary>
    public static event Action EvtBackendControllerInitialized
    {
        add => s_evtBackendControllerInitialized.Add(value);
        remove => s_evtBackendControllerInitialized.Remove(value);
    }

    /// <summary>Set once title data has been merged at least once.</summary>
    public bool TitleDataLoadFinished { get; private set; }

    public bool IsPartnerAccount { get; private set; }

    public IReadOnlyDictionary<string, string> TitleData => _titleData;

    public BackendDebugSettings? DebugSettings => _debugSettings;

    /// <summary>The identifier the device login uses.</summary>
    public string DeviceId => DeviceIdController.DoesInstanceExist()?.DeviceId ?? Runtime.Facts.UniqueId;

    public bool IsLoggedInAuthenticated => IsLoggedInWithEmail || IsLoggedInWithUsername;

    public bool IsLoggingInOrRegistering => _isLoggingInOrRegistering;

    public virtual bool IsInitialized => true;

    public abstract string? Email { get; }

    public abstract UserLoginStatus UserLoginStatus { get; }

    public virtual string? EncryptionKey => UserId;

    /// <summary>The account's identifier at the service.</summary>
    public abstract string? UserId { get; }

    public virtual AuthenticationMethod GetAuthenticationMethod() =>
        IsLoggedInWithEmail ? AuthenticationMethod.Email
        : IsLoggedInWithUsername ? AuthenticationMethod.Username
        : IsLoggedIn ? AuthenticationMethod.DeviceId
        : AuthenticationMethod.None;

    public abstract bool IsLoggedInWithEmail { get; }

    public abstract bool IsLoggedInWithUsername { get; }

    public abstract bool IsLoggedIn { get; }

    /// <summary>The client holds a live login at the service.</summary>
    public abstract bool IsConnectedToBackend { get; }

    public virtual string GetErrorCodeText(int errorCode) => errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public abstract void RegisterWithEmailAndPassword(string email, string password);

    public abstract void LoginWithDeviceId(bool createAccountIfNeeded);

    public abstract void LoginWithEmail(string email, string password);

    public abstract void LoginWithUsername(string userName, string password);

    /// <summary>The back end's own credential reset.</summary>
    protected abstract void _Logout();

    public abstract void LinkDeviceId();

    /// <summary>The callback runs when the unlink succeeded.</summary>
    public abstract void UnlinkDeviceId(Action? callback);

    public abstract void RequestAccountRecovery(string email);

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance) s_evtBackendControllerInitialized.Handler?.Invoke();
    }
}
