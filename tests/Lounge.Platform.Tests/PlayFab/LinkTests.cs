/*
 * Tests how device identifiers are linked to accounts, moved between them and unlinked. Each
 * sign-in changes which account the client acts for, so the order of logins matters: a link goes
 * to the account whose context is passed. Contexts are either read from the client at the moment
 * of the call or copied beforehand, and the copy outlives later logins and forgotten credentials.
 * Results are checked by signing in again with the identifier and comparing account ids.
 */
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class LinkTests
{
    private const string Password = "s3cret-Pass";

    /// <summary>
    /// Works only after Register has stored this address and password. It leaves the client acting
    /// for the e-mail account, whose context the link calls then read.
    /// </summary>
    private static LoginResult EmailLogin(PlayFabRig rig) =>
        rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithEmailAddress(new() { Email = "ana@example.com", Password = Password }, ok, fail));

    [Fact]
    public void A_forced_link_moves_the_device_to_the_signed_in_account_and_an_unforced_one_is_refused()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var account = rig.LoginCustom("ana-phone").PlayFabId;
        rig.Register("ana01", "ana@example.com", Password);
        // Creates a second account and makes the client act for it, so EmailLogin must follow
        // before linking to the first.
        var tablet = rig.LoginCustom("tablet").PlayFabId;
        Assert.NotEqual(account, tablet);

        EmailLogin(rig);
        var refused = rig.Fails<LinkCustomIDResult>((c, ok, fail) => c.LinkCustomID(new() { CustomId = "tablet", ForceLink = false, AuthenticationContext = c.AuthenticationContext }, ok, fail));
        Assert.Equal(PlayFabErrorCode.LinkedAccountAlreadyClaimed, refused.Error);
        // The refusal must leave the tablet on its own account. This check also signs the client
        // in there, which is why EmailLogin is repeated before the forced link.
        Assert.Equal(tablet, rig.LoginCustom("tablet", create: false).PlayFabId);

        EmailLogin(rig);
        rig.Ok<LinkCustomIDResult>((c, ok, fail) => c.LinkCustomID(new() { CustomId = "tablet", ForceLink = true, AuthenticationContext = c.AuthenticationContext }, ok, fail));
        // Both devices now reach the e-mail account; the tablet's old account keeps no link.
        Assert.Equal(account, rig.LoginCustom("tablet", create: false).PlayFabId);
        // An account can hold several custom identifiers; linking the tablet must not push out the
        // phone.
        Assert.Equal(account, rig.LoginCustom("ana-phone", create: false).PlayFabId);
    }

    [Fact]
    public void A_saved_context_still_acts_for_its_session_after_the_client_forgot_its_credentials()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var first = rig.LoginCustom("d").PlayFabId;
        // The copy must be taken first, because ForgetAllCredentials empties the client's own
        // context.
        var saved = rig.Client.AuthenticationContext.Copy();
        rig.Client.ForgetAllCredentials();

        rig.Ok<UnlinkCustomIDResult>((c, ok, fail) => c.UnlinkCustomID(new() { CustomId = "d", AuthenticationContext = saved }, ok, fail));
        var again = rig.Fails<UnlinkCustomIDResult>((c, ok, fail) => c.UnlinkCustomID(new() { CustomId = "d", AuthenticationContext = saved }, ok, fail));
        // AccountNotLinked rather than NotAuthenticated shows that the ticket was still accepted
        // the second time and only the link was gone.
        Assert.Equal(PlayFabErrorCode.AccountNotLinked, again.Error);

        // The old account had no other identifier, so the same id now opens a new one.
        var fresh = rig.LoginCustom("d");
        Assert.True(fresh.NewlyCreated);
        Assert.NotEqual(first, fresh.PlayFabId);
    }

    [Fact]
    public void A_context_with_a_made_up_ticket_is_not_authenticated()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var id = rig.LoginCustom("d").PlayFabId;
        // The account id is real and only the ticket is wrong, so knowing an id must not be enough
        // to act for the account.
        var forged = new PlayFabAuthenticationContext { PlayFabId = id, ClientSessionTicket = "00" };
        var error = rig.Fails<UnlinkCustomIDResult>((c, ok, fail) => c.UnlinkCustomID(new() { CustomId = "d", AuthenticationContext = forged }, ok, fail));
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, error.Error);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void Platform_device_identifiers_link_and_unlink_like_custom_ones(string kind)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var account = rig.LoginCustom("desktop").PlayFabId;
        // The logins below replace the client's context, so the unlink uses this copy from the
        // first session.
        var context = rig.Client.AuthenticationContext.Copy();
        if (kind == "android")
        {
            rig.Ok<LinkAndroidDeviceIDResult>((c, ok, fail) => c.LinkAndroidDeviceID(new() { AndroidDeviceId = "p1", AndroidDevice = "Pixel", OS = "14", ForceLink = true, AuthenticationContext = context }, ok, fail));
            // This login does not ask for an account to be created, so success can only come from
            // the link.
            Assert.Equal(account, rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithAndroidDeviceID(new() { AndroidDeviceId = "p1" }, ok, fail)).PlayFabId);
            rig.Ok<UnlinkAndroidDeviceIDResult>((c, ok, fail) => c.UnlinkAndroidDeviceID(new() { AndroidDeviceId = "p1", AuthenticationContext = context }, ok, fail));
            // After the unlink the same login finds nothing, which shows the identifier was
            // released and no account was made in its place.
            Assert.Equal(PlayFabErrorCode.AccountNotFound, rig.Fails<LoginResult>((c, ok, fail) => c.LoginWithAndroidDeviceID(new() { AndroidDeviceId = "p1" }, ok, fail)).Error);
        }
        else
        {
            // Repeats the Android sequence with the iOS calls: link, sign in to the same account,
            // unlink, then not found.
            rig.Ok<LinkIOSDeviceIDResult>((c, ok, fail) => c.LinkIOSDeviceID(new() { DeviceId = "i1", DeviceModel = "iPhone", OS = "17", ForceLink = true, AuthenticationContext = context }, ok, fail));
            Assert.Equal(account, rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithIOSDeviceID(new() { DeviceId = "i1" }, ok, fail)).PlayFabId);
            rig.Ok<UnlinkIOSDeviceIDResult>((c, ok, fail) => c.UnlinkIOSDeviceID(new() { DeviceId = "i1", AuthenticationContext = context }, ok, fail));
            Assert.Equal(PlayFabErrorCode.AccountNotFound, rig.Fails<LoginResult>((c, ok, fail) => c.LoginWithIOSDeviceID(new() { DeviceId = "i1" }, ok, fail)).Error);
        }
    }
}
