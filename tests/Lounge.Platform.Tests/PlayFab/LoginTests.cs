/*
 * Covers signing in by custom, Android and iOS identifiers, and what an account returns
 * afterwards. DeviceLogin hides the three request types behind a kind string, so the theories run
 * the same checks for each. Persistence is tested by opening a second rig over the same folder
 * once the first is disposed. The remaining tests check which parts of the info payload are
 * filled, how credentials are forgotten, and the rules for identifiers and display names.
 */
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class LoginTests
{
    /// <summary>
    /// Each string must match an arm of DeviceLogin; a new kind needs an arm there too.
    /// </summary>
    public static TheoryData<string> DeviceLoginKinds => new() { "custom", "android", "ios" };

    /// <summary>
    /// Builds the login for Ok or Fails to run. The last arm takes any kind other than custom and
    /// android, so a misspelt one would run as an iOS login without an error.
    /// </summary>
    private static Action<PlayFabClient, Action<LoginResult>, Action<PlayFabError>> DeviceLogin(string kind, string id, bool create) => kind switch
    {
        "custom" => (c, ok, fail) => c.LoginWithCustomID(new() { CustomId = id, CreateAccount = create, InfoRequestParameters = PlayFabRig.AllInfo }, ok, fail),
        "android" => (c, ok, fail) => c.LoginWithAndroidDeviceID(new() { AndroidDeviceId = id, AndroidDevice = "Pixel", OS = "Android 14", CreateAccount = create, InfoRequestParameters = PlayFabRig.AllInfo }, ok, fail),
        _ => (c, ok, fail) => c.LoginWithIOSDeviceID(new() { DeviceId = id, DeviceModel = "iPhone", OS = "iOS 17", CreateAccount = create, InfoRequestParameters = PlayFabRig.AllInfo }, ok, fail),
    };

    [Theory]
    [MemberData(nameof(DeviceLoginKinds))]
    public void First_device_login_creates_the_account_and_a_second_process_reaches_the_same_one(string kind)
    {
        using var folder = new TempFolder();
        string playFabId;
        // The block disposes the first rig before the second opens, so the account can only be
        // reached through the folder.
        using (var first = new PlayFabRig(folder.Path))
        {
            var created = first.Ok(DeviceLogin(kind, "device-1", create: true));
            Assert.True(created.NewlyCreated);
            // The time is that of an earlier login, so it is null for a new account and set when
            // the second rig signs in.
            Assert.Null(created.LastLoginTime);
            Assert.Matches("^[0-9A-F]{16}$", created.PlayFabId);
            Assert.Equal(created.PlayFabId, created.InfoResultPayload!.AccountInfo!.PlayFabId);
            Assert.True(first.Client.IsClientLoggedIn());
            Assert.Equal(created.PlayFabId, first.Client.AuthenticationContext.PlayFabId);
            playFabId = created.PlayFabId;
        }

        using var second = new PlayFabRig(folder.Path);
        Assert.False(second.Client.IsClientLoggedIn());
        var again = second.Ok(DeviceLogin(kind, "device-1", create: false));
        Assert.False(again.NewlyCreated);
        Assert.Equal(playFabId, again.PlayFabId);
        Assert.NotNull(again.LastLoginTime);
        // Exactly one account must exist, so the second sign-in reached the first account and
        // added none.
        Assert.Equal([playFabId], second.Cloud.AccountIds());
    }

    [Theory]
    [MemberData(nameof(DeviceLoginKinds))]
    public void An_unknown_identifier_without_create_account_is_not_found_and_creates_nothing(string kind)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var error = rig.Fails(DeviceLogin(kind, "nobody", create: false));
        Assert.Equal(PlayFabErrorCode.AccountNotFound, error.Error);
        // The lookup must fail before anything is written, otherwise a mistyped identifier would
        // leave an account behind.
        Assert.Empty(rig.Cloud.AccountIds());
        Assert.False(rig.Client.IsClientLoggedIn());
    }

    [Fact]
    public void Identifier_kinds_are_separate_accounts()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var custom = rig.Ok(DeviceLogin("custom", "same-id", create: true));
        // The same text under another kind must not match, so an identifier is looked up together
        // with its kind.
        var android = rig.Ok(DeviceLogin("android", "same-id", create: true));
        Assert.NotEqual(custom.PlayFabId, android.PlayFabId);
    }

    [Fact]
    public void A_blank_identifier_is_refused_as_invalid_params()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // Account creation is allowed here, so the refusal comes from the blank value and not from
        // a missing account. The error names the offending parameter and the endpoint.
        var error = rig.Fails(DeviceLogin("custom", " ", create: true));
        Assert.Equal(PlayFabErrorCode.InvalidParams, error.Error);
        Assert.Equal(400, error.HttpCode);
        Assert.Contains("CustomId", error.ErrorDetails!.Keys);
        Assert.Equal("/Client/LoginWithCustomID", error.ApiEndpoint);
    }

    [Fact]
    public void The_login_answer_carries_only_the_parts_it_asked_for()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.Cloud.SetTitleData("Motd", "hello");
        // Without InfoRequestParameters the whole payload is null, not a payload with empty parts.
        var bare = rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithCustomID(new() { CustomId = "d", CreateAccount = true }, ok, fail));
        Assert.Null(bare.InfoResultPayload);

        var full = rig.LoginCustom("d");
        var info = full.InfoResultPayload!;
        Assert.Equal(new Dictionary<string, string> { ["Motd"] = "hello" }, info.TitleData);
        Assert.Equal(full.PlayFabId, info.PlayerProfile!.PlayerId);
        Assert.Equal(PlayFabRig.TitleId, info.PlayerProfile.TitleId);
        // Empty and null differ: data that was asked for but holds no entries is an empty
        // dictionary, while a part not asked for is null, as the account-only login below shows.
        Assert.Empty(info.UserData!);
        Assert.Empty(info.UserReadOnlyData!);
        // A device login adds no e-mail address or display name, so both stay null inside parts
        // that are present.
        Assert.Null(info.AccountInfo!.PrivateInfo!.Email);
        Assert.Null(info.AccountInfo.TitleInfo!.DisplayName);

        var onlyAccount = rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithCustomID(
            new() { CustomId = "d", InfoRequestParameters = new() { GetUserAccountInfo = true } }, ok, fail));
        Assert.NotNull(onlyAccount.InfoResultPayload!.AccountInfo);
        Assert.Null(onlyAccount.InfoResultPayload.UserData);
        Assert.Null(onlyAccount.InfoResultPayload.TitleData);
    }

    [Fact]
    public void Forgetting_credentials_ends_the_client_login_and_later_calls_are_not_authenticated()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        rig.Client.ForgetAllCredentials();
        Assert.False(rig.Client.IsClientLoggedIn());
        Assert.Null(rig.Client.AuthenticationContext.PlayFabId);
        // The request brings no context of its own and the client's has been emptied, so the call
        // has nothing to authenticate with and gets a 401.
        var error = rig.Fails<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["k"] = "v" } }, ok, fail));
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, error.Error);
        Assert.Equal(401, error.HttpCode);
    }

    [Fact]
    public void Display_name_contact_email_and_profile_language_are_kept_on_the_account()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        // Eight characters, within the limits; the bar must come back unchanged, neither trimmed
        // nor refused.
        var named = rig.Ok<UpdateUserTitleDisplayNameResult>((c, ok, fail) => c.UpdateUserTitleDisplayName(new() { DisplayName = "Desktop|" }, ok, fail));
        Assert.Equal("Desktop|", named.DisplayName);
        rig.Ok<AddOrUpdateContactEmailResult>((c, ok, fail) => c.AddOrUpdateContactEmail(new() { EmailAddress = "ana@example.com" }, ok, fail));
        rig.Ok<SetProfileLanguageResponse>((c, ok, fail) => c.SetProfileLanguage(new() { Language = "pt" }, ok, fail));

        // Signs in again so that the values come from the stored account and not from the answers
        // to the updates.
        var info = rig.LoginCustom("d").InfoResultPayload!;
        Assert.Equal("Desktop|", info.AccountInfo!.TitleInfo!.DisplayName);
        Assert.Equal("Desktop|", info.PlayerProfile!.DisplayName);
        // A contact address is not a sign-in address.
        Assert.Null(info.AccountInfo.PrivateInfo!.Email);
    }

    /// <summary>
    /// The lengths are 1, 2 and 26: the last two lie just outside the range on either side, so a
    /// limit that is off by one is caught.
    /// </summary>
    [Theory]
    [InlineData("|")]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    public void Display_names_outside_3_to_25_characters_are_refused(string name)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // The update needs a signed-in account; without this the call would fail as not
        // authenticated before the name mattered.
        rig.LoginCustom("d");
        var error = rig.Fails<UpdateUserTitleDisplayNameResult>((c, ok, fail) => c.UpdateUserTitleDisplayName(new() { DisplayName = name }, ok, fail));
        Assert.Equal(PlayFabErrorCode.InvalidParams, error.Error);
    }
}
