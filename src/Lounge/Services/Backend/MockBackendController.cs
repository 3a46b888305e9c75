/*
 * Stands in for an account service by answering at once from fixed values, with status the only
 * state its login and logout overrides change. Those overrides raise no events, but the inherited
 * Logout still does.
 */
namespace Lounge.Services.Backend;

/// <summary>A test double of the back end with fixed answers; it raises no events.</summary>
public sealed class MockBackendController : BackendController
{
    public const string MockUserId = "mock_user_id";

    /// <summary>The placeholder address it reports (a setting).</summary>
    public string mockEmail = "mock.user@example.invalid";

    public UserLoginStatus status = UserLoginStatus.OnlineWithCredentials;

    public override string? Email => mockEmail;

    public override UserLoginStatus UserLoginStatus => status;

    public override string? UserId => MockUserId;

    /// <summary>
    /// Stays true whatever status holds, so GetAuthenticationMethod answers Email even after a
    /// logout.
    /// </summary>
    public override bool IsLoggedInWithEmail => true;

    public override bool IsLoggedInWithUsername => true;

    public override bool IsLoggedIn => true;

    public override bool IsConnectedToBackend => true;

    public override void LoginWithDeviceId(bool createAccountIfNeeded) => status = UserLoginStatus.OnlineAuthenticatedAnonymous;

    public override void LoginWithEmail(string email, string password) => status = UserLoginStatus.OnlineWithCredentials;

    public override void LoginWithUsername(string userName, string password) => status = UserLoginStatus.OnlineWithCredentials;

    protected override void _Logout() => status = UserLoginStatus.Offline;

    /// <summary>
    /// Runs the callback at once, so an inherited Logout first sets OnlineAuthenticatedAnonymous
    /// through the device login and then ends Offline through _Logout.
    /// </summary>
    public override void UnlinkDeviceId(Action? callback) => callback?.Invoke();

    public override void RegisterWithEmailAndPassword(string email, string password) { }

    public override void LinkDeviceId() { }

    public override void RequestAccountRecovery(string email) { }
}
