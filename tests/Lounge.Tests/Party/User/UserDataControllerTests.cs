/*
 * Covers how a user's preference record gets its defaults, how its saves are batched, and how it
 * is kept apart for each account on a device. The rig-based tests log a device in to a backend and
 * compare the local record with the uploaded ones; the last test uses a fixture whose user id can
 * be set by hand, to change account while a save is waiting. Grade and GradeOf read stored records
 * by unwrapping the preference text and then the JSON inside it.
 */
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Party.User;
using Lounge.Services.Backend;
using Lounge.Tests.Services;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.User;

public sealed class UserDataControllerTests
{
    private const string Email = "bia@example.com";
    private const string Password = "secret-pass-1";

    [Fact]
    public void Before_any_login_the_record_holds_the_defaults_and_a_stored_empty_value_changes_nothing()
    {
        using var rig = new BackendRig(seed: 1441);
        var d = rig.StartSystem(uniqueId: "device-1");
        var loaded = 0;
        var (grade, section) = d.Run(() =>
        {
            // Subscribed before the device connects, so the zero asserted later covers the whole
            // login: with nothing stored for the account, no load is announced.
            UserDataController.Instance!.EvtUserPrefsLoaded += _ => loaded++;
            var prefs = UserDataController.Instance!.UserPrefs;
            return (prefs.SelectedGrade, prefs.LastMainMenuSection);
        });
        Assert.Equal((-1, -1), (grade, section));

        rig.RunUntilConnected(d);
        rig.Harness.RunFrames(3);
        Assert.Equal(0, loaded);
        Assert.False(d.Run(() => UserDataController.Instance!.IsLoadingData));
        // Pins the serialised form, including property names, their order and the -1 defaults, so
        // renaming or reordering a property fails here.
        Assert.Equal("{\"SelectedGrade\":-1,\"LastMainMenuSection\":-1}", System.Text.Json.JsonSerializer.Serialize(new UserPreferences()));
        d.AssertNoErrors();
    }

    [Fact]
    public void Saves_are_batched_to_at_most_one_every_five_seconds_of_real_time()
    {
        using var rig = new BackendRig(seed: 1442);
        var d = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(d);
        var user = d.Run(() => UserDataController.Instance!);
        var writes = new List<(double Time, string Value)>();
        // Steps a single frame, since the condition returns false and maxFrames is 1, and samples
        // the stored text on the way. An entry is added only when the text differs from the last
        // one, so the list holds changes with their times.
        void Watch() => rig.Harness.RunUntil(() =>
        {
            var stored = d.Run(() => PlayerPrefs.GetString(UserPreferences.DataKey, ""));
            if (writes.Count == 0 || writes[^1].Value != stored) writes.Add((rig.Harness.Clock.Now, stored));
            return false;
        }, maxFrames: 1);

        d.Run(() =>
        {
            user.UserPrefs.SelectedGrade = 1;
            user.SaveUserPrefs(saveImmediately: true);
        });
        // No frame runs between the immediate save and this reading, so it marks the start of the
        // five-second window.
        var firstSave = rig.Harness.Clock.Now;
        Watch();
        // Three changes, twenty frames apart, all ask for a deferred save. Only the last may reach
        // the store, which is why the expected writes are 1 and 4, without 2 and 3.
        foreach (var grade in new[] { 2, 3, 4 })
        {
            d.Run(() =>
            {
                user.UserPrefs.SelectedGrade = grade;
                user.SaveUserPrefs(saveImmediately: false);
            });
            for (var i = 0; i < 20; i++) Watch();
        }
        while (rig.Harness.Clock.Now < firstSave + 8) Watch();

        Assert.Equal([1, 4], writes.Select(w => GradeOf(w.Value)));
        // The second write may not come before five seconds have passed; the two extra frames
        // allow for time that advances in whole frames.
        Assert.InRange(writes[1].Time - firstSave, 5.0, 5.0 + 2 * rig.Harness.FrameSeconds);
        d.AssertNoErrors();
    }

    [Fact]
    public void Another_account_on_the_same_device_gets_its_own_record_and_a_logout_brings_the_first_one_back()
    {
        using var rig = new BackendRig(seed: 1443);
        // The account exists before the device starts but has no preference record, which is the
        // case the e-mail login needs.
        var emailAccount = rig.RegisterEmailAccount(Email, Password);

        var d = rig.StartSystem(uniqueId: "device-1");
        rig.RunUntilConnected(d);
        var backend = BackendRig.Backend(d);
        var deviceAccount = d.Run(() => backend.UserId)!;
        var user = d.Run(() => UserDataController.Instance!);
        d.Run(() =>
        {
            user.UserPrefs.SelectedGrade = 7;
            user.UserPrefs.LastMainMenuSection = 2;
            user.SaveUserPrefs(saveImmediately: true);
        });
        // The device account's record must be on the backend before the switch, because the end of
        // the test expects it to come back from this account.
        rig.Harness.RunUntilOrFail(() => rig.UserData(deviceAccount, UserPreferences.DataKey) is not null, "the device account's upload");
        var logins = 0;
        // Attached after the first connection, so that login is not counted: 1 is the e-mail login
        // and 2 is the device login that follows the logout.
        d.Run(() => backend.EvtOnLogin += (result, _, _) => logins += result == BackendRequestResult.Success ? 1 : 0);

        // The e-mail account has no record yet: the defaults, not the device account's.
        d.Run(() => backend.LoginWithEmail(Email, Password));
        rig.Harness.RunUntilOrFail(() => logins == 1, "the e-mail login");
        rig.Harness.RunFrames(3);
        Assert.Equal((-1, -1), d.Run(() => (user.UserPrefs.SelectedGrade, user.UserPrefs.LastMainMenuSection)));
        d.Run(() =>
        {
            user.UserPrefs.SelectedGrade = 3;
            user.SaveUserPrefs(saveImmediately: false);
        });
        // Six seconds exceed the five-second batching window, so the deferred save is due before
        // the upload is awaited.
        rig.Harness.AdvanceSeconds(6);
        rig.Harness.RunUntilOrFail(() => Grade(rig, emailAccount) == 3, "the e-mail account's upload");

        // No login call follows: the logout itself leads back to the device account, whose grade 7
        // and section 2 must replace the e-mail account's values.
        d.Run(backend.Logout);
        rig.Harness.RunUntilOrFail(() => logins == 2, "the device login after the logout");
        rig.Harness.RunUntilOrFail(() => d.Run(() => user.UserPrefs.SelectedGrade) == 7, "the device account's record");
        Assert.Equal(2, d.Run(() => user.UserPrefs.LastMainMenuSection));
        Assert.Equal((7, 3), (Grade(rig, deviceAccount), Grade(rig, emailAccount)));
        d.AssertNoErrors();
    }

    [Fact]
    public void A_record_held_for_one_account_is_never_kept_for_or_saved_to_the_next_account_that_logs_in()
    {
        using var fixture = new Lounge.Tests.Framework.PrefsFixture();
        // Set before the controller is created, so the record it holds from the start belongs to
        // account-a.
        fixture.Backend.userId = "account-a";
        var user = fixture.Run(() =>
        {
            var controller = new GameObject("UserData").AddComponent<UserDataController>();
            return controller;
        });
        fixture.Harness.RunFrames(1);
        fixture.Run(() =>
        {
            user.UserPrefs.SelectedGrade = 7;
            // Deferred on purpose: the save has to be still waiting when the account changes.
            user.SaveUserPrefs(saveImmediately: false);
        });

        // The id changes before the login is finished, so whatever reacts to the login already
        // sees account-b.
        fixture.Backend.userId = "account-b";
        fixture.Run(() => fixture.Backend.FinishLoginProcess(BackendRequestResult.Success, AuthenticationMethod.Email, 0));
        // Runs past the batching window, so a save that survived the change of account would have
        // been written by now.
        fixture.Harness.AdvanceSeconds(6);

        Assert.Equal(-1, fixture.Run(() => user.UserPrefs.SelectedGrade));
        Assert.False(fixture.Run(() => user.HasPendingSave));
        // Searches the raw text for the digit, so a 7 anywhere else in the stored record would
        // fail this too.
        Assert.DoesNotContain("7", fixture.Stored(UserPreferences.DataKey));
    }

    /// <summary>
    /// Gives null while the backend holds nothing for the account, which lets a test poll it until
    /// the upload arrives.
    /// </summary>
    private static int? Grade(BackendRig rig, string account) => rig.UserData(account, UserPreferences.DataKey) is { } text ? GradeOf(text) : null;

    /// <summary>The grade of a stored preference record.</summary>
    private static int? GradeOf(string record) =>
        ZelkPref.TryParse(UserPreferences.DataKey, record, out var pref, out _) && pref!.StringValue is { Length: > 0 } json
            ? System.Text.Json.JsonSerializer.Deserialize<UserPreferences>(json)!.SelectedGrade
            : null;
}
