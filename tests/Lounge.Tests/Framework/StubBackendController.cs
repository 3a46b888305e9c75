/*
 * Serves as an in-memory account back end: a test assigns userId and email, and the login
 * properties are worked out from them at each read. The register, login, link and recovery calls
 * do nothing, so a test logs in by setting userId.
 */
using Lounge.Services.Backend;

namespace Lounge.Tests.Framework;

/// <summary>A back end whose answers the test sets.</summary>
internal sealed class StubBackendController : BackendController
{
    public string? userId;
    public string? email;

    public override string? Email => email;
    public override UserLoginStatus UserLoginStatus => userId is null ? UserLoginStatus.NotLogged : UserLoginStatus.OnlineAuthenticatedAnonymous;
    public override string? UserId => userId;
    public override bool IsLoggedInWithEmail => userId is not null && !string.IsNullOrEmpty(email);
    public override bool IsLoggedInWithUsername => false;
    public override bool IsLoggedIn => userId is not null;
    public override bool IsConnectedToBackend => userId is not null;
    public override void RegisterWithEmailAndPassword(string email, string password) { }
    public override void LoginWithDeviceId(bool createAccountIfNeeded) { }
    public override void LoginWithEmail(string email, string password) { }
    public override void LoginWithUsername(string userName, string password) { }
    /// <summary>
    /// Email keeps its value, yet IsLoggedInWithEmail turns false because it needs both fields.
    /// </summary>
    protected override void _Logout() => userId = null;
    public override void LinkDeviceId() { }
    /// <summary>
    /// The callback is not invoked.
    /// </summary>
    public override void UnlinkDeviceId(Action? callback) { }
    public override void RequestAccountRecovery(string email) { }
}
