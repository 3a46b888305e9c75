/*
 * Checks attaching a username, email and password to a device account and signing in with them,
 * against a PlayFabRig that keeps accounts in a temporary folder. Each test creates the TempFolder
 * before the rig, so the rig is disposed before the folder is deleted. LoginCustom sets the
 * session that a later registration acts on, which makes the order of logins part of each case.
 * The two login helpers only build calls; rig.Ok and rig.Fails run them and hand back the result
 * or the error.
 */
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class RegistrationTests
{
    private const string Password = "s3cret-Pass";

    /// <summary>
    /// Returns the call instead of making it, so one helper serves both rig.Ok and rig.Fails.
    /// AllInfo is requested because the tests read the account from InfoResultPayload.
    /// </summary>
    private static Action<PlayFabClient, Action<LoginResult>, Action<PlayFabError>> EmailLogin(string email, string password) =>
        (c, ok, fail) => c.LoginWithEmailAddress(new() { Email = email, Password = password, InfoRequestParameters = PlayFabRig.AllInfo }, ok, fail);

    private static Action<PlayFabClient, Action<LoginResult>, Action<PlayFabError>> UsernameLogin(string username, string password) =>
        (c, ok, fail) => c.LoginWithPlayFab(new() { Username = username, Password = password, InfoRequestParameters = PlayFabRig.AllInfo }, ok, fail);

    [Fact]
    public void Registered_credentials_sign_in_to_the_same_account_from_another_process()
    {
        using var folder = new TempFolder();
        string playFabId;
        // This rig is disposed at the end of the block, so the second one has to work from what
        // the first left in the folder.
        using (var phone = new PlayFabRig(folder.Path))
        {
            playFabId = phone.LoginCustom("phone-device").PlayFabId;
            // The address goes in with outer spaces and mixed case; the checks below expect the
            // spaces trimmed, the case kept, and a lookup that ignores case.
            Assert.Equal("ana01", phone.Register("ana01", "  Ana@Example.com ", Password).Username);
        }

        using var other = new PlayFabRig(folder.Path);
        var byEmail = other.Ok(EmailLogin("ana@example.COM", Password));
        Assert.Equal(playFabId, byEmail.PlayFabId);
        Assert.Equal("Ana@Example.com", byEmail.InfoResultPayload!.AccountInfo!.PrivateInfo!.Email);
        Assert.Equal("ana01", byEmail.InfoResultPayload.AccountInfo.Username);
        // Usernames match without regard to case as well: ANA01 finds ana01.
        Assert.Equal(playFabId, other.Ok(UsernameLogin("ANA01", Password)).PlayFabId);
    }

    [Fact]
    public void A_wrong_password_or_unknown_name_fails_alike_and_leaves_the_session_as_it_was()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var device = rig.LoginCustom("d").PlayFabId;
        rig.Register("ana01", "ana@example.com", Password);

        // A wrong password and an unknown address must give the same code, so the answer does not
        // tell which addresses are registered. The username pair below follows the same rule with
        // its own code.
        Assert.Equal(PlayFabErrorCode.InvalidEmailOrPassword, rig.Fails(EmailLogin("ana@example.com", "wrong-pass")).Error);
        Assert.Equal(PlayFabErrorCode.InvalidEmailOrPassword, rig.Fails(EmailLogin("bob@example.com", Password)).Error);
        Assert.Equal(PlayFabErrorCode.InvalidUsernameOrPassword, rig.Fails(UsernameLogin("ana01", "wrong-pass")).Error);
        Assert.Equal(PlayFabErrorCode.InvalidUsernameOrPassword, rig.Fails(UsernameLogin("bob01", Password)).Error);
        // An empty password is refused as a bad parameter before it counts as a mismatch, although
        // the address is registered.
        Assert.Equal(PlayFabErrorCode.InvalidParams, rig.Fails(EmailLogin("ana@example.com", "")).Error);
        Assert.Equal(1142, (int)PlayFabErrorCode.InvalidEmailOrPassword);
        // After five failed logins the client must still hold the device session it had at the
        // start.
        Assert.Equal(device, rig.Client.AuthenticationContext.PlayFabId);
    }

    public static TheoryData<string, string, string, PlayFabErrorCode> RefusedRegistrations => new()
    {
        { "ana01", "other@example.com", Password, PlayFabErrorCode.UsernameNotAvailable },
        { "ANA01", "other@example.com", Password, PlayFabErrorCode.UsernameNotAvailable },
        { "bob01", "ana@example.com", Password, PlayFabErrorCode.EmailAddressNotAvailable },
        { "bob01", "ANA@example.com", Password, PlayFabErrorCode.EmailAddressNotAvailable },
        { "bob01", "not-an-address", Password, PlayFabErrorCode.InvalidEmailAddress },
        { "bob01", "bob@localhost", Password, PlayFabErrorCode.InvalidEmailAddress },
        { "bob01", "Bob <bob@example.com>", Password, PlayFabErrorCode.InvalidEmailAddress },
        { "bob01", "bob@example.com", "short", PlayFabErrorCode.InvalidPassword },
        { "bo", "bob@example.com", Password, PlayFabErrorCode.InvalidUsername },
        { "bob 01", "bob@example.com", Password, PlayFabErrorCode.InvalidUsername },
        { "b0123456789012345678x", "bob@example.com", Password, PlayFabErrorCode.InvalidUsername },
    };

    [Theory]
    [MemberData(nameof(RefusedRegistrations))]
    public void Registration_refuses_taken_and_malformed_credentials_and_changes_nothing(string username, string email, string password, PlayFabErrorCode expected)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("ana-device");
        rig.Register("ana01", "ana@example.com", Password);
        // This login replaces ana's session, so the registration below targets bob's account while
        // ana's credentials are already taken.
        var bob = rig.LoginCustom("bob-device").PlayFabId;

        var error = rig.Fails<AddUsernamePasswordResult>((c, ok, fail) => c.AddUsernamePassword(new() { Username = username, Email = email, Password = password }, ok, fail));

        Assert.Equal(expected, error.Error);
        // A new login reads the account back; the error code alone would not reveal a username
        // stored before the email or password was refused.
        var account = rig.LoginCustom("bob-device").InfoResultPayload!.AccountInfo!;
        Assert.Equal(bob, account.PlayFabId);
        Assert.Null(account.Username);
        Assert.Null(account.PrivateInfo!.Email);
    }

    [Fact]
    public void Registration_needs_a_session_and_an_account_takes_credentials_once()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // Runs before any login, so valid credentials still fail for want of a session.
        var unauthenticated = rig.Fails<AddUsernamePasswordResult>((c, ok, fail) => c.AddUsernamePassword(new() { Username = "ana01", Email = "ana@example.com", Password = Password }, ok, fail));
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, unauthenticated.Error);

        rig.LoginCustom("d");
        rig.Register("ana01", "ana@example.com", Password);
        // Both the name and the address are unused, which leaves the account's existing
        // credentials as the reason for the refusal.
        var twice = rig.Fails<AddUsernamePasswordResult>((c, ok, fail) => c.AddUsernamePassword(new() { Username = "ana02", Email = "ana2@example.com", Password = Password }, ok, fail));
        Assert.Equal(PlayFabErrorCode.AccountAlreadyLinked, twice.Error);
    }
}
