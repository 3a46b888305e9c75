/*
 * Drives the PlayFab login controller through whole runs of the app: signing in to a device
 * account, e-mail registration and login, logout, recovery mail and the work after a login. A
 * BackendRig holds the harness and a cloud kept in a folder, and a second rig on the same folder
 * plays the next run. Tests start the system, run frames until it is connected, act inside the
 * device's Run and check events, cloud records, preferences and the log. The device identity moves
 * between accounts at login and logout, so both sides of a move are checked.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.Reachability;
using Lounge.Services.Backend;

namespace Lounge.Tests.Services;

public sealed class PlayfabBackendControllerTests
{
    private const string Email = "jane.doe@example.com";
    private const string Password = "correct horse 1";
    private const string MaskedEmail = "j***@e***.com";

    [Fact]
    public void The_first_run_creates_a_device_account_in_the_cloud_folder_and_the_next_run_signs_in_to_it()
    {
        using var rig = new BackendRig(seed: 100);
        var first = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(first);
        var id = first.Run(() => BackendRig.Backend(first).UserId)!;
        Assert.Equal([id], rig.Cloud.AccountIds());
        Assert.True(rig.HoldsCustomId(id, "device-1"));
        Assert.True(first.Log.Contains(string.Format(BackendController.FinishLoginLog, "DeviceId", "Success", 0, id)));
        // The account info reaches the device store in the frame after the answer.
        rig.Harness.Frame();
        var storedAccount = first.Run(() => PlayerPrefs.GetString(PlayfabBackendController.AccountInfoPlayerPrefsKey));
        first.AssertNoErrors();

        // The second rig shares the cloud folder but not the first device's preferences, so the
        // stored account info is carried over by hand before the system starts.
        using var next = new BackendRig(seed: 101, rig.CloudFolder);
        var second = next.StartSystem(uniqueId: "device-1", before: () => PlayerPrefs.SetString(PlayfabBackendController.AccountInfoPlayerPrefsKey, storedAccount));
        var backend = BackendRig.Backend(second);
        // Before any answer, the stored copy of the account info already says who is signed in.
        second.Run(() =>
        {
            Assert.True(backend.IsInitialized);
            Assert.Equal(id, backend.UserId);
            Assert.Equal(UserLoginStatus.OnlineAuthenticatedAnonymous, backend.UserLoginStatus);
            Assert.False(backend.IsConnectedToBackend);
        });
        next.RunUntilConnected(second);
        Assert.Equal(id, second.Run(() => backend.UserId));
        // Still a single account: the second run found it by the device identity and created none.
        Assert.Equal([id], rig.Cloud.AccountIds());
        second.AssertNoErrors();
    }

    [Fact]
    public void The_login_answer_keeps_the_account_info_in_a_later_frame_and_a_logout_or_quit_in_between_still_writes_it()
    {
        using var rig = new BackendRig(seed: 106);
        rig.Cloud.SetTitleData("motd", "Olá");
        // A data folder known to the test lets it open the preference file while the device is
        // still running.
        var folder = Path.Combine(rig.Harness.RootFolder, "device-data");
        var d = rig.StartSystem(uniqueId: "device-1", dataFolder: folder);
        var backend = BackendRig.Backend(d);
        rig.RunUntilConnected(d);
        var id = d.Run(() => backend.UserId)!;
        // Stored asks the running device's preferences, while OnDisk opens the file afresh at each
        // call. Comparing the two tells a value that is only in memory from one that has been
        // written.
        string Stored() => d.Run(() => PlayerPrefs.GetString(PlayfabBackendController.AccountInfoPlayerPrefsKey));
        Lounge.Engine.Storage.KeyValueStore OnDisk() => new(Path.Combine(folder, "prefs.json"));

        // The answer's frame neither packs the account info nor writes the device store's file.
        Assert.True(d.Run(() => backend.IsAccountInfoSaveDue));
        // At this point the login has succeeded but the save is only marked as due, so the
        // preference is still empty and the title data has not reached the file.
        Assert.Equal("", Stored());
        Assert.False(OnDisk().HasKey(BackendController.TitleDataPrefsKey));
        rig.Harness.Frame();
        Assert.False(d.Run(() => backend.IsAccountInfoSaveDue));
        Assert.Equal(id, StoredAccountId(Stored()));
        // The first frame packed the account info into the preferences; after this one the file
        // has to hold both it and the title data.
        rig.Harness.Frame();
        var disk = OnDisk();
        Assert.Equal(id, StoredAccountId(disk.GetString(PlayfabBackendController.AccountInfoPlayerPrefsKey)));
        Assert.Equal("Olá", System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(disk.GetString(BackendController.TitleDataPrefsKey))!["motd"]);
        d.AssertNoErrors();

        // A logout in the answer's frame writes the copy before it forgets the account; so does the quit.
        foreach (var endsTheRun in new Action<Lounge.TestSupport.TestDevice>[] { device => device.Run(() => BackendRig.Backend(device).Logout()), device => device.Runtime.Dispose() })
        {
            using var other = new BackendRig(seed: 107);
            var otherFolder = Path.Combine(other.Harness.RootFolder, "device-data");
            var e = other.StartSystem(uniqueId: "device-2", dataFolder: otherFolder);
            // No frame is run between the login's answer and the end of the run, so the save is
            // still due when the logout or the quit comes.
            other.RunUntilConnected(e);
            var otherId = e.Run(() => BackendRig.Backend(e).UserId)!;
            endsTheRun(e);
            // The logout case still has to close its run before the file is read. For the quit
            // case this is a second Dispose, which the test relies on being harmless.
            e.Runtime.Dispose();
            var store = new Lounge.Engine.Storage.KeyValueStore(Path.Combine(otherFolder, "prefs.json"));
            Assert.Equal(otherId, StoredAccountId(store.GetString(PlayfabBackendController.AccountInfoPlayerPrefsKey)));
        }
    }

    /// <summary>
    /// Unpacks the stored text layer by layer: a JSON pref record, whose string value is
    /// compressed, and inside it the account info as JSON. An empty text makes Parse throw, so call
    /// it only once the info has been stored.
    /// </summary>
    private static string? StoredAccountId(string stored)
    {
        var pref = System.Text.Json.Nodes.JsonNode.Parse(stored)!;
        Assert.True(Lounge.Framework.Ciphers.StringHelper.TryDecompressString(pref[ZelkPref.StringValueMember]!.GetValue<string>(), out var json));
        return System.Text.Json.JsonSerializer.Deserialize<Lounge.Platform.PlayFab.ClientModels.UserAccountInfo>(json!)!.PlayFabId;
    }

    [Fact]
    public void An_unreadable_stored_account_info_is_logged_and_start_up_signs_in_all_the_same()
    {
        using var rig = new BackendRig(seed: 105);
        var d = rig.StartSystem(before: () => PlayerPrefs.SetString(PlayfabBackendController.AccountInfoPlayerPrefsKey, "{ not a record"));

        rig.RunUntilConnected(d);

        Assert.True(d.Log.Contains("[ZelkPref.TryGetZelkPrefFromLocalPrefs] The stored text of pref \"AInfo\""));
        Assert.True(d.Log.Contains(GameController.InitializedLog));
        // The unreadable text is logged, but not as an error, or this check would fail.
        d.AssertNoErrors();
    }

    [Fact]
    public void Offline_the_first_login_goes_out_at_once_and_retries_wait_5_s_and_a_usable_network()
    {
        using var rig = new BackendRig(seed: 102);
        // AddDevice does not start the system, so the counter of login requests and the offline
        // status are in place before the first attempt goes out.
        var d = rig.AddDevice();
        var attempts = new List<double>();
        BackendRig.Client(d).RequestSent += (api, _) =>
        {
            if (api == nameof(PlayFabClient.LoginWithCustomID)) attempts.Add(rig.Harness.Clock.Now);
        };
        RecordingAnalyticsService service = null!;
        var verifier = d.Run(() => InternetReachabilityVerifier.Instance);
        verifier.SetStatus(InternetReachabilityStatus.Offline);
        LoungeComposition.Start(d.Runtime, BackendRig.ReportTo(s => service = s));
        var backend = BackendRig.Backend(d);
        var logins = new List<(BackendRequestResult, AuthenticationMethod, int)>();
        d.Run(() => backend.EvtOnLogin += (result, method, code) => logins.Add((result, method, code)));

        rig.Harness.AdvanceSeconds(20);
        // 20 s would have room for several waits of 5 s, so a single attempt shows that the
        // retries are held back by the missing network and not only by time.
        Assert.Single(attempts);
        Assert.Equal([(BackendRequestResult.Error, AuthenticationMethod.DeviceId, (int)PlayFabErrorCode.ConnectionError)], logins);
        // The failed attempt reaches the readers of EvtOnLogin but is not reported to analytics
        // while the device is offline.
        Assert.DoesNotContain(service.Events, e => e.Name.StartsWith("login", StringComparison.Ordinal));
        d.Run(() =>
        {
            Assert.Equal(UserLoginStatus.Offline, backend.UserLoginStatus);
            Assert.Equal(AuthenticationMethod.DeviceId, backend.GetAuthenticationMethod());
        });

        // A connection still being verified counts as usable. The 5 s since the first attempt are
        // long over, so the retry goes out in the next frame.
        verifier.SetStatus(InternetReachabilityStatus.PendingVerification);
        rig.Harness.Frame();
        Assert.Equal(2, attempts.Count);
        // The new wait is counted from the second attempt: at 4.9 s nothing has gone out, and at
        // 5.1 s the third attempt has.
        rig.Harness.AdvanceSeconds(4.9);
        Assert.Equal(2, attempts.Count);
        rig.Harness.AdvanceSeconds(0.2);
        Assert.Equal(3, attempts.Count);
        // The upper bound allows two and a half frames, because a wait can only end on a frame and
        // not at the exact second.
        Assert.InRange(attempts[2] - attempts[1], 5.0, 5.0 + 2.5 * rig.Harness.FrameSeconds);

        verifier.SetStatus(InternetReachabilityStatus.NetVerified);
        rig.RunUntilConnected(d);
        Assert.Equal(4, attempts.Count);
        Assert.Equal((BackendRequestResult.Success, AuthenticationMethod.DeviceId, 0), logins[^1]);
        d.AssertNoErrors();
    }

    [Fact]
    public void Registration_counts_as_an_email_login_and_logout_signs_the_device_in_to_a_fresh_device_account()
    {
        using var rig = new BackendRig(seed: 103);
        RecordingAnalyticsService service = null!;
        var d = rig.StartSystem(uniqueId: "device-1", configure: BackendRig.ReportTo(s => service = s));
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        var account = d.Run(() => backend.UserId)!;
        // Recording starts after the first device login, so the list holds only what the
        // registration and the logout raise.
        var order = Record(d, backend);
        // The initial state's scene reports its own events; they come before the registration's.
        rig.Harness.RunUntilOrFail(() => d.Run(() => GameController.Instance?.GameStateMachine?.CurrentState?.Initialized ?? false), "the initial state");
        service.Events.Clear();

        // The spaces round the address are trimmed but its letter case is kept, as the account
        // record shows further down.
        d.Run(() => backend.RegisterWithEmailAndPassword("  Jane.Doe@Example.com ", Password));
        rig.Harness.RunUntilOrFail(() => order.Count >= 2, "the registration");

        Assert.Equal(["register Success 0", "login Success Email 0"], order);
        Assert.Equal(["register", "login"], service.Events.Select(e => e.Name));
        Assert.Equal("Email", service.Events[0].Parameters!["registration_method"]);
        Assert.Equal(new Dictionary<string, object?> { ["success"] = 1, ["method"] = "Email" }, service.Events[1].Parameters);
        d.Run(() =>
        {
            Assert.True(backend.IsLoggedInWithEmail);
            Assert.Equal(UserLoginStatus.OnlineWithCredentials, backend.UserLoginStatus);
            // Registration adds the e-mail address to the account already signed in, so the user
            // id stays the same.
            Assert.Equal(account, backend.UserId);
        });
        rig.Harness.RunFrames(3);
        Assert.Equal("Jane.Doe@Example.com", rig.Account(account)["Email"]!.GetValue<string>());
        // The address has 20 characters; the display name keeps the first 19 and ends in a bar,
        // which makes 20 again.
        Assert.Equal("Jane.Doe@Example.co|", rig.Account(account)["DisplayName"]!.GetValue<string>());

        order.Clear();
        service.Events.Clear();
        d.Run(backend.Logout);

        // No frame has run since the call, so Logout raises both events itself, with pre-logout
        // first.
        Assert.Equal(["pre-logout", "logout Email"], order);
        Assert.Equal(new Dictionary<string, object?> { ["method"] = "Email" }, Assert.Single(service.Events, e => e.Name == "logout").Parameters);
        d.Run(() => Assert.False(backend.IsConnectedToBackend));
        rig.RunUntilConnected(d);
        var fresh = d.Run(() => backend.UserId)!;
        Assert.NotEqual(account, fresh);
        Assert.Equal(AuthenticationMethod.DeviceId, d.Run(backend.GetAuthenticationMethod));
        // The e-mail account was this device's own account. Once the logout has taken the identity
        // off it, no account holds "device-1", and the next device login has to create a fresh
        // one.
        Assert.False(rig.HoldsCustomId(account, "device-1"));
        Assert.True(rig.HoldsCustomId(fresh, "device-1"));
        Assert.Equal("login Success DeviceId 0", order[^1]);
        d.AssertNoErrors();
        AssertNoAddressLogged(d, Email);
    }

    [Fact]
    public void Logging_out_of_an_email_login_brings_the_device_back_to_its_own_device_account_with_its_preferences()
    {
        using var rig = new BackendRig(seed: 104);
        // Another device creates the e-mail account and gives it a nickname, so that "device-1"
        // later logs in to an account that was never its own.
        var other = rig.StartSystem("other", uniqueId: "device-other");
        rig.RunUntilConnected(other);
        var emailAccount = other.Run(() => BackendRig.Backend(other).UserId)!;
        other.Run(() =>
        {
            BackendRig.Prefs(other).SetPrefValue("settings.nickname", "EmailNick");
            BackendRig.Backend(other).RegisterWithEmailAndPassword(Email, Password);
        });
        // Both the nickname and the address have to be in the cloud before the second device logs
        // in, or it could meet a half-made account.
        rig.Harness.RunUntilOrFail(() => rig.UserData(emailAccount, "settings.nickname") is not null && rig.Account(emailAccount)["Email"] is not null, "the e-mail account");

        var d = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        var prefs = BackendRig.Prefs(d);
        var deviceAccount = d.Run(() => backend.UserId)!;
        d.Run(() => prefs.SetPrefValue("settings.nickname", "DeviceNick"));
        rig.Harness.RunUntilOrFail(() => rig.UserData(deviceAccount, "settings.nickname") is not null, "the upload");
        // Only successful logins are collected, so the counts waited for below stand for completed
        // sign-ins.
        var logins = new List<AuthenticationMethod>();
        d.Run(() => backend.EvtOnLogin += (result, method, _) =>
        {
            if (result == BackendRequestResult.Success) logins.Add(method);
        });

        // The leading space and the capitals must not keep the login from finding the account
        // registered in lower case.
        d.Run(() => backend.LoginWithEmail(" " + Email.ToUpperInvariant(), Password));
        rig.Harness.RunUntilOrFail(() => logins.Count == 1, "the e-mail login");
        rig.Harness.RunFrames(3);

        Assert.Equal(emailAccount, d.Run(() => backend.UserId));
        Assert.Equal("EmailNick", Nickname(d, prefs));
        // The e-mail login takes the device identity along: "device-1" leaves its device account
        // for the e-mail account.
        Assert.True(rig.HoldsCustomId(emailAccount, "device-1"));
        Assert.False(rig.HoldsCustomId(deviceAccount, "device-1"));

        d.Run(backend.Logout);
        rig.Harness.RunUntilOrFail(() => logins.Count == 2, "the device login after the logout");

        Assert.Equal([AuthenticationMethod.Email, AuthenticationMethod.DeviceId], logins);
        // Here the earlier device account still exists and gets its identity back. After a logout
        // from an account that was the device's own, a fresh one is created instead.
        Assert.Equal(deviceAccount, d.Run(() => backend.UserId));
        Assert.True(rig.HoldsCustomId(deviceAccount, "device-1"));
        Assert.False(rig.HoldsCustomId(emailAccount, "device-1"));
        Assert.Equal("DeviceNick", Nickname(d, prefs));
        // The cloud keeps the preference as a record, so it is parsed first; a missing or
        // unreadable one gives null and fails the comparison. The value shows that the device's
        // nickname did not overwrite the account's.
        Assert.Equal("EmailNick", rig.UserData(emailAccount, "settings.nickname") is { } text && ZelkPref.TryParse("n", text, out var p, out _) ? p!.StringValue : null);
        // Two accounts in all, so neither the e-mail login nor the logout created a third.
        Assert.Equal(2, rig.Cloud.AccountIds().Count);
        d.AssertNoErrors();
        AssertNoAddressLogged(d, Email);
        // The request's line masks the address as typed, in capitals, while the line checked next
        // masks it in the lower case it was registered with.
        Assert.True(d.Log.Contains(string.Format(PlayfabBackendController.RequestingEmailLoginLog, "J***@E***.COM")));
        Assert.True(d.Log.Contains("E-Mail: " + MaskedEmail + "; Username: "));
    }

    [Fact]
    public void A_wrong_password_while_signed_in_with_email_signs_out_and_the_device_signs_in_again()
    {
        using var rig = new BackendRig(seed: 106);
        RecordingAnalyticsService service = null!;
        var d = rig.StartSystem(uniqueId: "device-1", configure: BackendRig.ReportTo(s => service = s));
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        // Registration keeps the user id, so the id read here, before it, is also that of the
        // e-mail account.
        var emailAccount = d.Run(() => backend.UserId)!;
        d.Run(() => backend.RegisterWithEmailAndPassword(Email, Password));
        rig.Harness.RunUntilOrFail(() => d.Run(() => backend.IsLoggedInWithEmail), "the registration");
        var order = Record(d, backend);
        service.Events.Clear();

        d.Run(() => backend.LoginWithEmail(Email, "wrong password"));
        rig.Harness.RunUntilOrFail(() => order.Contains("login Error Email 1142"), "the failed login");

        // The session in force is ended before the password is judged: both logout events come
        // first and the error last. The same failure goes to analytics by its name,
        // InvalidEmailOrPassword, instead of the number.
        Assert.Equal(["pre-logout", "logout Email", "login Error Email 1142"], order);
        var error = Assert.Single(service.Events, e => e.Name == "login_error");
        Assert.Equal(new Dictionary<string, object?> { ["success"] = 0, ["reason"] = "InvalidEmailOrPassword", ["method"] = "Email" }, error.Parameters);
        rig.RunUntilConnected(d);
        // The logout took the device identity off the e-mail account, so the device login that
        // follows leads to a different account.
        Assert.NotEqual(emailAccount, d.Run(() => backend.UserId));
        Assert.Equal(AuthenticationMethod.DeviceId, d.Run(backend.GetAuthenticationMethod));
        d.AssertNoErrors();
        AssertNoAddressLogged(d, Email);
    }

    [Fact]
    public void A_device_model_of_25_characters_gives_its_first_19_and_a_bar_and_a_named_account_keeps_its_name()
    {
        using var rig = new BackendRig(seed: 107);
        var facts = TestSupport.DeviceFactsPresets.Host();
        facts.Model = "ABCDEFGHIJKLMNOPQRSTUVWXY";
        var d = rig.StartSystem(uniqueId: "device-1", facts: facts);
        rig.RunUntilConnected(d);
        var id = d.Run(() => BackendRig.Backend(d).UserId)!;
        rig.Harness.RunFrames(3);
        // A to S are the first 19 of the model's 25 letters; the bar makes it 20 characters.
        Assert.Equal("ABCDEFGHIJKLMNOPQRS|", rig.Account(id)["DisplayName"]!.GetValue<string>());

        using var next = new BackendRig(seed: 108, rig.CloudFolder);
        var again = next.AddDevice(uniqueId: "device-1", facts: facts);
        var renames = 0;
        // Attached before the system starts, so a rename sent straight after the login would be
        // counted.
        BackendRig.Client(again).RequestSent += (api, _) => renames += api == nameof(PlayFabClient.UpdateUserTitleDisplayName) ? 1 : 0;
        LoungeComposition.Start(again.Runtime);
        next.RunUntilConnected(again);
        next.Harness.RunFrames(3);
        // The account got its name in the first run, and a login to an account with a name sends
        // no rename.
        Assert.Equal(0, renames);
    }

    /// <summary>
    /// The German case stands for an interface language without a profile language of its own,
    /// which falls back to "en".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "pt")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.German, "en")]
    public void Each_login_sets_the_profile_language_from_the_interface_language(SystemLanguage language, string expected)
    {
        using var rig = new BackendRig(seed: 109);
        var facts = TestSupport.DeviceFactsPresets.Host();
        facts.SystemLanguage = language;
        var d = rig.StartSystem(facts: facts);
        rig.RunUntilConnected(d);
        // The language is sent to the account after the login has been answered, so a few more
        // frames run before the record is read.
        rig.Harness.RunFrames(3);

        Assert.Equal(expected, rig.Account(d.Run(() => BackendRig.Backend(d).UserId)!)["Language"]!.GetValue<string>());
    }

    [Fact]
    public void A_login_merges_and_caches_the_title_data()
    {
        using var rig = new BackendRig(seed: 110);
        rig.Cloud.SetTitleData("motd", "Olá");
        var d = rig.StartSystem();
        var received = 0;
        // Subscribed before the first frames are run, so the event of the first login is counted;
        // a single one is expected per login.
        d.Run(() => BackendRig.Backend(d).EvtOnTitleDataReceived += () => received++);

        rig.RunUntilConnected(d);

        Assert.Equal(1, received);
        Assert.Equal("Olá", d.Run(() => BackendRig.Backend(d).TitleData["motd"]));
        // The cache is one JSON object of names and texts in a single preference, so it is read
        // back as a dictionary.
        Assert.Equal("Olá", System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            d.Run(() => PlayerPrefs.GetString(BackendController.TitleDataPrefsKey)))!["motd"]);
    }

    [Fact]
    public void The_recovery_email_goes_out_for_a_known_address_and_fails_with_the_service_code_for_an_unknown_one()
    {
        using var rig = new BackendRig(seed: 111);
        // The template id is set on the controller before the system starts; the recovery outbox
        // has to show it later.
        var d = rig.StartSystem(configure: root => root.GetComponentInChildren<PlayfabBackendController>(includeInactive: true)!.recoveryEmailTemplateId = "0123456789ABCDEF");
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        d.Run(() => backend.RegisterWithEmailAndPassword(Email, Password));
        rig.Harness.RunUntilOrFail(() => d.Run(() => backend.IsLoggedInWithEmail), "the registration");
        var answers = new List<(BackendRequestResult, int)>();
        d.Run(() => backend.EvtSendEmailRecovery += (result, code) => answers.Add((result, code)));

        d.Run(() => backend.RequestAccountRecovery(Email));
        // The second request goes out without waiting for the first answer, so the comparison
        // below also expects the answers in the order of the requests.
        d.Run(() => backend.RequestAccountRecovery("nobody@example.com"));
        rig.Harness.RunUntilOrFail(() => answers.Count == 2, "both answers");

        Assert.Equal([(BackendRequestResult.Success, 0), (BackendRequestResult.Error, (int)PlayFabErrorCode.AccountNotFound)], answers);
        Assert.Contains("0123456789ABCDEF", File.ReadAllText(rig.Cloud.RecoveryOutboxPath));
        // The log names the recipient only in masked form, and the two checks after this one
        // search for both full addresses.
        Assert.True(d.Log.Contains(string.Format(PlayfabBackendController.SendingRecoveryLog, MaskedEmail, BackendRig.TitleId)));
        AssertNoAddressLogged(d, Email);
        AssertNoAddressLogged(d, "nobody@example.com");
    }

    [Theory]
    [InlineData("jane.doe@example.com", "j***@e***.com")]
    [InlineData("a@b.co.uk", "a***@b***.uk")]
    [InlineData("x@localhost", "x***@l***")]
    [InlineData("no-at-sign", "***")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Email_addresses_are_masked_for_the_log(string? email, string? masked) => Assert.Equal(masked, EmailMask.Mask(email));

    [Fact]
    public void A_logout_made_offline_finishes_its_unlink_once_the_network_is_back_and_returns_to_the_device_account()
    {
        using var rig = new BackendRig(seed: 112);
        // The e-mail account is registered ahead of the run, so "device-1" starts with a device
        // account of its own to return to.
        var emailAccount = rig.RegisterEmailAccount(Email, Password);

        var d = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        var deviceAccount = d.Run(() => backend.UserId)!;
        d.Run(() => backend.LoginWithEmail(Email, Password));
        rig.Harness.RunUntilOrFail(() => d.Run(() => backend.IsLoggedInWithEmail && backend.IsConnectedToBackend), "the e-mail login");
        rig.Harness.RunFrames(3);
        var order = Record(d, backend);
        var verifier = d.Run(() => InternetReachabilityVerifier.Instance);

        verifier.SetStatus(InternetReachabilityStatus.Offline);
        rig.Harness.RunFrames(2);
        d.Run(backend.Logout);
        rig.Harness.AdvanceSeconds(20);

        // Signed out on the device at once; the account keeps the identity until the unlink goes through.
        Assert.Equal(["pre-logout", "logout Email"], order);
        // This id marks the unlink as outstanding. It stays set while the requests fail and is
        // null again once the unlink has gone through.
        Assert.Equal(emailAccount, d.Run(() => backend.PendingUnlinkAccountId));
        Assert.True(rig.HoldsCustomId(emailAccount, "device-1"));
        d.Run(() =>
        {
            Assert.False(backend.IsLoggedInWithEmail);
            Assert.Equal(UserLoginStatus.Offline, backend.UserLoginStatus);
        });

        verifier.SetStatus(InternetReachabilityStatus.NetVerified);
        // The device login has to wait for the unlink: until then "device-1" still belongs to the
        // e-mail account, and signing in with it would lead straight back there.
        rig.Harness.RunUntilOrFail(() => order.Count == 3, "the device login after the unlink", maxFrames: 1200);

        Assert.Equal("login Success DeviceId 0", order[2]);
        Assert.Equal(deviceAccount, d.Run(() => backend.UserId));
        Assert.False(rig.HoldsCustomId(emailAccount, "device-1"));
        Assert.True(rig.HoldsCustomId(deviceAccount, "device-1"));
        Assert.Null(d.Run(() => backend.PendingUnlinkAccountId));
        Assert.True(d.Log.Contains(string.Format(PlayfabBackendController.PendingUnlinkDoneLog, emailAccount, "device-1")));
        // The unlink tried offline logs this error, so it is named as the one to allow.
        d.AssertNoErrors("[PlayfabBackendController.OnUnlinkDeviceIdError] Error: [ConnectionError]");
        AssertNoAddressLogged(d, Email);
    }

    [Fact]
    public void A_damaged_stored_account_is_set_aside_and_the_next_start_signs_in_again_with_the_device_identity()
    {
        using var first = new BackendRig(seed: 115);
        // Both runs use this folder, so the second starts with the stored account info of the
        // account that is damaged in between.
        var data = Path.Combine(first.Harness.RootFolder, "installation");
        var d = first.StartSystem(uniqueId: "device-1", dataFolder: data);
        first.RunUntilConnected(d);
        var damaged = d.Run(() => BackendRig.Backend(d).UserId)!;
        d.Runtime.Dispose();
        var file = Path.Combine(first.Cloud.AccountsFolder, damaged + ".json");
        // The text breaks off after the property name, so the record no longer parses and cannot
        // show that it holds "device-1".
        File.WriteAllText(file, "{ \"PlayFabId\": ");

        using var next = new BackendRig(seed: 116, first.CloudFolder);
        var again = next.StartSystem(uniqueId: "device-1", dataFolder: data);
        next.RunUntilConnected(again);

        var fresh = again.Run(() => BackendRig.Backend(again).UserId)!;
        Assert.NotEqual(damaged, fresh);
        Assert.True(next.HoldsCustomId(fresh, "device-1"));
        // The damaged file is kept under a new name, not deleted, and there is exactly one such
        // copy.
        Assert.Single(Directory.GetFiles(first.Cloud.AccountsFolder, damaged + ".json.corrupt-*"));
        Assert.DoesNotContain(again.Log.Entries, e => e.Message.Contains("record is damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_logout_whose_unlink_a_run_did_not_finish_is_finished_by_the_next_run_which_never_signs_in_to_the_account_left(bool offline)
    {
        using var first = new BackendRig(seed: 113);
        var data = Path.Combine(first.Harness.RootFolder, "installation");
        var d = first.StartSystem(uniqueId: "device-1", dataFolder: data);
        first.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        // Registration happens on the device's own account, so this id, read before it, is the
        // account the logout will leave.
        var emailAccount = d.Run(() => backend.UserId)!;
        d.Run(() => backend.RegisterWithEmailAndPassword(Email, Password));
        first.Harness.RunUntilOrFail(() => d.Run(() => backend.IsLoggedInWithEmail) && first.Account(emailAccount)["Email"] is not null, "the registration");
        first.Harness.RunFrames(3);
        // Both branches end the run with the unlink outstanding. Offline, the request cannot get
        // through; online, its answer takes 2 s and the app closes after two frames.
        if (offline)
        {
            d.Run(() => InternetReachabilityVerifier.Instance).SetStatus(InternetReachabilityStatus.Offline);
            first.Harness.RunFrames(2);
            d.Run(backend.Logout);
            first.Harness.AdvanceSeconds(3);
        }
        else
        {
            // Online, but the app is closed before the unlink's answer.
            BackendRig.Client(d).LatencySeconds = 2;
            d.Run(backend.Logout);
            first.Harness.RunFrames(2);
        }
        // The cloud still ties "device-1" to the account left, so a plain device login in the next
        // run would sign back in to it.
        Assert.True(first.HoldsCustomId(emailAccount, "device-1"));
        d.Runtime.Dispose();

        using var next = new BackendRig(seed: 114, first.CloudFolder);
        RecordingAnalyticsService service = null!;
        var again = next.StartSystem(uniqueId: "device-1", dataFolder: data, configure: BackendRig.ReportTo(s => service = s));
        var backendAgain = BackendRig.Backend(again);
        var logins = new List<string?>();
        again.Run(() =>
        {
            // Before any answer: the stored account info of the account left no longer counts.
            Assert.False(backendAgain.IsLoggedInWithEmail);
            Assert.Equal(emailAccount, backendAgain.PendingUnlinkAccountId);
            // Notes the user id at each login event, whatever its result. A list with only the
            // fresh id shows that the run did not pass through the account left on its way.
            backendAgain.EvtOnLogin += (result, _, _) => logins.Add(backendAgain.UserId);
        });
        next.RunUntilConnected(again);

        var fresh = again.Run(() => backendAgain.UserId)!;
        Assert.NotEqual(emailAccount, fresh);
        Assert.Equal([fresh], logins);
        Assert.False(next.HoldsCustomId(emailAccount, "device-1"));
        Assert.True(next.HoldsCustomId(fresh, "device-1"));
        Assert.Equal(AuthenticationMethod.DeviceId, again.Run(backendAgain.GetAuthenticationMethod));
        // Neither finishing the earlier run's logout nor the device login after it is reported to
        // analytics.
        Assert.DoesNotContain(service.Events, e => e.Name.StartsWith("logout", StringComparison.Ordinal) || e.Name.StartsWith("login", StringComparison.Ordinal));
        // The stored marker is emptied once the unlink is through, so a later start finds nothing
        // left to finish.
        Assert.Equal("", again.Run(() => PlayerPrefs.GetString(PlayfabBackendController.PendingUnlinkPrefsKey)));
        again.AssertNoErrors();
    }

    /// <summary>
    /// Collects the backend's events as text in the order they are raised; "login Error Email 1142"
    /// is the result, the method and the code. The handlers stay attached and go on adding to the
    /// returned list, so clear it before checking a new step.
    /// </summary>
    private static List<string> Record(TestSupport.TestDevice d, BackendController backend)
    {
        var order = new List<string>();
        d.Run(() =>
        {
            backend.EvtRegisterResult += (result, code) => order.Add($"register {result} {code}");
            backend.EvtOnLogin += (result, method, code) => order.Add($"login {result} {method} {code}");
            backend.EvtOnPreLogout += () => order.Add("pre-logout");
            backend.EvtOnLogout += method => order.Add($"logout {method}");
        });
        return order;
    }

    /// <summary>
    /// The preference arrives through a callback, and the result is read right after the Run, so it
    /// is null if the callback has not been called by then.
    /// </summary>
    private static string? Nickname(TestSupport.TestDevice d, ZelkPrefsController prefs)
    {
        string? value = null;
        d.Run(() => prefs.GetPrefValue("settings.nickname", (pref, _) => value = pref.StringValue));
        return value;
    }

    /// <summary>
    /// Searches the full text of each entry and ignores case, because the tests type the address in
    /// several spellings.
    /// </summary>
    private static void AssertNoAddressLogged(TestSupport.TestDevice d, string address) =>
        Assert.DoesNotContain(d.Log.Entries, e => e.ToString().Contains(address, StringComparison.OrdinalIgnoreCase));
}
