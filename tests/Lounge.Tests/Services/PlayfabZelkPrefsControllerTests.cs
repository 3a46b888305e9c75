/*
 * Drives the preference controller end to end: a rig plays the cloud, a device runs against it,
 * and frames are advanced by hand so that uploads and answers happen at known moments. A test
 * changes or reads preferences inside the device's Run, steps frames or waits on a condition, then
 * compares the controller's in-memory state with the user data stored for the account. Tests about
 * a later run or another installation build a further rig over the first one's CloudFolder and
 * start it with the same unique id, which leads to the same account. Where the age of a value
 * matters, the rigs' clocks are set hours apart, because the newer value is expected to win.
 */
using Lounge.Engine;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Platform.Reachability;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class PlayfabZelkPrefsControllerTests
{
    // Keys the local settings of the first scene do not read, so only the test writes them.
    private const string Nick = "test.nickname";
    private const string Language = "test.language";

    /// <summary>A started device with a live login, and the sizes of the user-data requests it sends from now on.</summary>
    private static (TestDevice Device, PlayfabZelkPrefsController Prefs, string Account, List<(string Api, int Keys)> Requests) SignedIn(
        BackendRig rig, string uniqueId = "device-1", Action? before = null, Action<GameObject>? configure = null)
    {
        var d = rig.StartSystem(uniqueId: uniqueId, before: before, configure: configure);
        rig.RunUntilConnected(d);
        // The analytics that waited for the login (user properties among them) go out in the frame after it.
        rig.Harness.Frame();
        var requests = new List<(string, int)>();
        // Subscribing only after the login and one more frame keeps start-up traffic out of the
        // list. The handler goes on filling the same list after this method returns, so a test can
        // clear it and count afresh.
        BackendRig.Client(d).RequestSent += (api, request) =>
        {
            // Only user-data writes and reads are counted; other request types fall through
            // unrecorded. A request without a key collection counts as 0 keys.
            switch (request)
            {
                case UpdateUserDataRequest update:
                    requests.Add((api, update.Data?.Count ?? 0));
                    break;
                case GetUserDataRequest read:
                    requests.Add((api, read.Keys?.Count ?? 0));
                    break;
            }
        };
        return (d, BackendRig.Prefs(d), d.Run(() => BackendRig.Backend(d).UserId)!, requests);
    }

    /// <summary>
    /// Gives null both when the account has no entry and when its text does not parse as a
    /// preference record. Entries uploaded as bare text are therefore checked through rig.UserData
    /// instead.
    /// </summary>
    private static string? CloudValue(BackendRig rig, string account, string key) =>
        rig.UserData(account, key) is { } text && ZelkPref.TryParse(key, text, out var pref, out _) ? pref!.StringValue : null;

    [Fact]
    public void Twenty_three_changes_leave_in_one_frame_as_requests_of_10_10_and_3_keys()
    {
        using var rig = new BackendRig(seed: 120);
        var (d, prefs, account, requests) = SignedIn(rig);
        // The half-second delay keeps the answers outstanding after the next frame, so the keys
        // can be seen waiting in KeysBeingSaved.
        BackendRig.Client(d).LatencySeconds = 0.5;

        d.Run(() =>
        {
            // The 23 changes are made before any frame passes, so they are queued together and the
            // next frame splits them: 10 + 10 + 3.
            for (var i = 0; i < 23; i++) prefs.SetPrefValue("k" + i, "v" + i);
        });
        rig.Harness.Frame();

        Assert.Equal([("UpdateUserData", 10), ("UpdateUserData", 10), ("UpdateUserData", 3)], requests);
        // Sending moves keys from KeysToSave to KeysBeingSaved; they leave the latter only when
        // the answers arrive.
        Assert.Equal(23, prefs.KeysBeingSaved.Count);
        Assert.Empty(prefs.KeysToSave);
        rig.Harness.RunUntilOrFail(() => prefs.KeysBeingSaved.Count == 0, "the answers");
        Assert.All(Enumerable.Range(0, 23), i => Assert.False(prefs.PrefsByKey["k" + i].IsPendingBackendSave));
        Assert.Equal("v22", CloudValue(rig, account, "k22"));
        Assert.Equal(prefs.PrefsByKey["k22"].ToJson(), rig.UserData(account, "k22"));
        d.AssertNoErrors();
    }

    [Fact]
    public void An_unchanged_write_or_a_local_key_uploads_nothing_and_a_raw_key_uploads_its_bare_text()
    {
        using var rig = new BackendRig(seed: 121);
        var (d, prefs, account, requests) = SignedIn(rig);
        // This first write does upload. It is let through and then cleared from the list, so what
        // is counted afterwards comes from the repeated value and the local key alone.
        d.Run(() => prefs.SetPrefValue(Nick, "Ana"));
        rig.Harness.RunFrames(3);
        requests.Clear();

        d.Run(() =>
        {
            prefs.SetPrefValue(Nick, "Ana");
            prefs.SetPrefValue("device.only", "x", null, PrefsOptions.LocalPref);
        });
        rig.Harness.RunFrames(3);
        Assert.Empty(requests);

        d.Run(() => prefs.SetPrefValue("Tag_Level", "7", null, PrefsOptions.RawPrefValue));
        rig.Harness.RunFrames(3);
        Assert.Equal("7", rig.UserData(account, "Tag_Level"));
        // Checked after a later upload has gone out, which shows that the local key did not travel
        // along with another key's request either.
        Assert.Null(rig.UserData(account, "device.only"));
    }

    [Fact]
    public void A_value_changed_while_its_upload_is_in_flight_is_uploaded_after_it()
    {
        using var rig = new BackendRig(seed: 122);
        var (d, prefs, account, requests) = SignedIn(rig);
        BackendRig.Client(d).LatencySeconds = 0.5;
        d.Run(() => prefs.SetPrefValue(Nick, "first"));
        // This frame sends "first"; with the delay its answer is still outstanding when "second"
        // is set below.
        rig.Harness.Frame();

        d.Run(() => prefs.SetPrefValue(Nick, "second"));
        // Both conditions are needed: two requests are already counted when the second one is
        // merely sent, and an empty KeysBeingSaved says nothing about whether "second" has gone
        // out.
        rig.Harness.RunUntilOrFail(() => requests.Count == 2 && prefs.KeysBeingSaved.Count == 0, "the second upload");

        Assert.Equal("second", CloudValue(rig, account, Nick));
        Assert.False(prefs.PrefsByKey[Nick].IsPendingBackendSave);
    }

    [Fact]
    public void Uploads_wait_for_a_verified_network_and_a_failed_upload_is_sent_again()
    {
        using var rig = new BackendRig(seed: 123);
        var (d, prefs, account, requests) = SignedIn(rig);
        var verifier = d.Run(() => InternetReachabilityVerifier.Instance);
        verifier.SetStatus(InternetReachabilityStatus.PendingVerification);
        d.Run(() => prefs.SetPrefValue(Nick, "Ana"));
        // Ten frames give a wrongly sent upload time to show up; the change has to stay queued
        // while the network is unverified.
        rig.Harness.RunFrames(10);
        Assert.Empty(requests);

        var failures = 1;
        // Fails exactly one upload: the first check sees 1 > 0 and leaves 0, the next sees 0 > 0
        // and lets the call pass. The name is tested first, so calls to other APIs do not use up
        // the failure.
        BackendRig.Client(d).FailCallsWhere((api, _) => api == nameof(PlayFabClient.UpdateUserData) && failures-- > 0, PlayFabErrorCode.ServiceUnavailable);
        verifier.SetStatus(InternetReachabilityStatus.NetVerified);
        rig.Harness.RunUntilOrFail(() => CloudValue(rig, account, Nick) == "Ana", "the upload");

        // The failed attempt and its repeat are both counted, since the list records sending and
        // not success.
        Assert.Equal(2, requests.Count);
        Assert.True(d.Log.Contains("[PlayfabZelkPrefsController.OnSaveUserDataError] [ServiceUnavailable] Injected failure\n- Requested Prefs keys: " + Nick + ";"));
        // The failure is logged, yet a single failed upload that is sent again must not count as
        // an error.
        d.AssertNoErrors();
    }

    [Fact]
    public void A_new_installation_gets_the_accounts_values_back_at_its_first_login_and_listeners_hear_of_them()
    {
        using var rig = new BackendRig(seed: 124);
        var (first, prefs, account, _) = SignedIn(rig);
        first.Run(() => prefs.SetPrefValue(Nick, "Ana"));
        rig.Harness.RunUntilOrFail(() => CloudValue(rig, account, Nick) == "Ana", "the upload");

        // Shares the cloud but gets no data folder of the first device, so it starts without the
        // earlier local values. Being declared later, it is also disposed before the rig whose
        // folder it uses.
        using var next = new BackendRig(seed: 125, rig.CloudFolder);
        next.Utc.Offset = TimeSpan.FromHours(1);
        var d = next.StartSystem(uniqueId: "device-1");
        var heard = new List<string?>();
        // Asked before the login, so the callback first gets the default and is called again when
        // the account's value arrives. Appending the error makes an unexpected one visible in the
        // compared text.
        d.Run(() => BackendRig.Prefs(d).GetPrefValue(Nick, (pref, error) => heard.Add(pref.StringValue + error), "default"));
        next.RunUntilConnected(d);
        next.Harness.RunFrames(2);

        Assert.Equal(["default", "Ana"], heard);
        Assert.Contains("\"StringValue\":\"Ana\"", d.Run(() => PlayerPrefs.GetString(Nick)));
        d.AssertNoErrors();
    }

    [Fact]
    public void At_login_a_newer_local_value_wins_and_is_uploaded_while_an_older_one_is_replaced()
    {
        using var rig = new BackendRig(seed: 126);
        var (first, prefs, account, _) = SignedIn(rig);
        first.Run(() =>
        {
            prefs.SetPrefValue(Nick, "Cloud");
            prefs.SetPrefValue(Language, "Cloud");
        });
        // Waiting for one key is enough: both were changed together and fit in one request of up
        // to 10 keys.
        rig.Harness.RunUntilOrFail(() => CloudValue(rig, account, Language) == "Cloud", "the uploads");

        using var next = new BackendRig(seed: 127, rig.CloudFolder);
        next.Utc.Offset = TimeSpan.FromHours(1);
        // Dated a day before the clock's start, hence older than the "Cloud" value the first rig
        // uploaded.
        var stale = ZelkPref.FormatRecord(null, "Stale", ClockUtcTime.Start.UtcDateTime.AddDays(-1));
        var d = next.StartSystem(uniqueId: "device-1", before: () => PlayerPrefs.SetString(Language, stale));
        var heard = new List<string?>();
        var syncing = BackendRig.Prefs(d);
        d.Run(() =>
        {
            // Written before the login on a clock one hour ahead, so this value is newer than the
            // account's "Cloud" and has to survive the merge.
            syncing.SetPrefValue(Nick, "Newer");
            syncing.GetPrefValue(Language, (pref, _) => heard.Add(pref.StringValue));
        });
        next.RunUntilConnected(d);
        next.Harness.RunUntilOrFail(() => CloudValue(rig, account, Nick) == "Newer", "the newer local value uploaded");

        Assert.Equal("Newer", syncing.PrefsByKey[Nick].StringValue);
        Assert.Equal(["Stale", "Cloud"], heard);
        // The stale local value must not have been uploaded over the account's newer one.
        Assert.Equal("Cloud", CloudValue(rig, account, Language));
    }

    [Fact]
    public void Tag_entries_of_the_login_answer_make_no_preference_and_keep_a_queued_upload()
    {
        using var rig = new BackendRig(seed: 128);
        var (first, prefs, account, _) = SignedIn(rig);
        first.Run(() => prefs.SetPrefValue("Tag_Level", "3", null, PrefsOptions.RawPrefValue));
        rig.Harness.RunUntilOrFail(() => rig.UserData(account, "Tag_Level") == "3", "the upload");

        using var next = new BackendRig(seed: 129, rig.CloudFolder);
        var d = next.StartSystem(uniqueId: "device-1");
        var syncing = BackendRig.Prefs(d);
        next.RunUntilConnected(d);
        Assert.False(syncing.PrefsByKey.ContainsKey("Tag_Level"));

        using var third = new BackendRig(seed: 130, rig.CloudFolder);
        var e = third.StartSystem(uniqueId: "device-1");
        // Queued before the login, whose answer still carries "3" for this key. That answer must
        // neither replace "4" nor take the key off the upload queue.
        e.Run(() => BackendRig.Prefs(e).SetPrefValue("Tag_Level", "4", null, PrefsOptions.RawPrefValue));
        third.RunUntilConnected(e);
        third.Harness.RunUntilOrFail(() => rig.UserData(account, "Tag_Level") == "4", "the queued upload");
    }

    [Fact]
    public void Read_only_values_come_from_the_read_only_data_and_queued_reads_go_10_keys_a_request()
    {
        using var rig = new BackendRig(seed: 131);
        // With this switch on, GetPrefValue also queues a read from the backend, which the test
        // needs to observe batching.
        var (d, prefs, account, requests) = SignedIn(rig, configure: root =>
            root.GetComponentInChildren<PlayfabZelkPrefsController>(includeInactive: true)!._loadPrefsFromBackendOnGetPrefValue = true);
        // Only ro0 to ro9 exist in the cloud, while 12 keys are read below; ro10 and ro11 show
        // what happens to a missing key.
        var data = Enumerable.Range(0, 10).ToDictionary(i => "ro" + i, i => (string?)ZelkPref.FormatRecord(null, "server" + i, null));
        rig.Cloud.UpdateUserReadOnlyData(account, data);
        requests.Clear();
        var heard = new List<string?>();

        d.Run(() =>
        {
            for (var i = 0; i < 12; i++)
                prefs.GetPrefValue("ro" + i, (pref, _) => heard.Add(pref.Key + "=" + pref.StringValue), "none", PrefsOptions.ReadOnly);
        });
        rig.Harness.Frame();
        Assert.Equal(12, prefs.KeysBeingLoaded.Count);
        rig.Harness.RunUntilOrFail(() => prefs.KeysBeingLoaded.Count == 0, "the reads");

        // Twelve keys make requests of 10 and 2. Reads of read-only data use the same request type
        // as ordinary reads, so the API name is what proves the right store was asked.
        Assert.Equal([("GetUserReadOnlyData", 10), ("GetUserReadOnlyData", 2)], requests);
        Assert.Contains("ro3=server3", heard);
        Assert.Equal("server9", prefs.PrefsByKey["ro9"].StringValue);
        Assert.Equal("none", prefs.PrefsByKey["ro11"].StringValue);
        // Setting a read-only key must not lead to an upload.
        d.Run(() => prefs.SetPrefValue("ro0", "mine", null, PrefsOptions.ReadOnly));
        rig.Harness.RunFrames(3);
        Assert.DoesNotContain(requests, r => r.Api == "UpdateUserData");
    }

    [Fact]
    public void Under_an_email_login_a_key_the_account_lacks_is_deleted_when_another_account_owns_it_and_uploaded_when_kept()
    {
        using var rig = new BackendRig(seed: 132);
        var (d, prefs, account, _) = SignedIn(rig, configure: root =>
            root.GetComponentInChildren<PlayfabZelkPrefsController>(includeInactive: true)!._loadPrefsFromBackendOnGetPrefValue = true);
        var backend = BackendRig.Backend(d);
        d.Run(() => backend.RegisterWithEmailAndPassword("owner@example.com", "secret-pass-1"));
        rig.Harness.RunUntilOrFail(() => d.Run(() => backend.IsLoggedInWithEmail), "the registration");
        rig.Harness.RunFrames(3);
        d.Run(() =>
        {
            // Both records name an owner other than the signed-in account, and the account has
            // neither key. They differ only in the keep mark set below.
            PlayerPrefs.SetString("theirs", ZelkPref.FormatRecord("0000000000000001", "other's", null));
            PlayerPrefs.SetString("kept", ZelkPref.FormatRecord("0000000000000001", "shared", null));
            // The mark has to be set before the reads are queued, because the answer that the
            // account lacks the key decides between deleting and uploading.
            prefs.GetPrefInstanceByKey("kept", null, null, PrefsOptions.None, null).MarkPrefAsKeepValueOnLogout(null);
            prefs.GetPrefValue("theirs", null);
            prefs.GetPrefValue("kept", null);
        });

        rig.Harness.RunUntilOrFail(() => CloudValue(rig, account, "kept") == "shared", "the kept value uploaded");

        Assert.False(prefs.PrefsByKey.ContainsKey("theirs"));
        Assert.Equal("", d.Run(() => PlayerPrefs.GetString("theirs")));
        Assert.Null(rig.UserData(account, "theirs"));
        Assert.True(d.Log.Contains(string.Format(ZelkPref.DifferentOwnerLog, "theirs", account, "0000000000000001")));
    }

    [Fact]
    public void An_answer_for_another_user_is_ignored()
    {
        using var rig = new BackendRig(seed: 133);
        var (d, prefs, _, _) = SignedIn(rig);
        d.Run(() => prefs.SetPrefValue(Nick, "mine"));

        // Hands the answer to the controller directly under a foreign user id. The id is compared
        // before the data is applied, so the local value stays and only a log entry results.
        d.Run(() => prefs.OnLoadUserData("0000000000000002", new Dictionary<string, UserDataRecord>
        {
            [Nick] = new() { Value = ZelkPref.FormatRecord(null, "theirs", null), LastUpdated = DateTime.UtcNow },
        }, null));

        Assert.Equal("mine", prefs.PrefsByKey[Nick].StringValue);
        Assert.True(d.Log.Contains("[PlayfabZelkPrefsController.OnLoadUserData] Ignoring user data for Owner UserId: \"0000000000000002\""));
    }

    /// <summary>
    /// Run 1 of an installation kept in <paramref name="dataFolder"/>: signs in, uploads "Ana", goes offline,
    /// changes the nickname to "Bia" and quits before the network comes back. Answers the account.
    /// </summary>
    private static string RunThatEndsOffline(BackendRig rig, string dataFolder)
    {
        var d = rig.StartSystem(uniqueId: "device-1", dataFolder: dataFolder);
        rig.RunUntilConnected(d);
        var prefs = BackendRig.Prefs(d);
        var account = d.Run(() => BackendRig.Backend(d).UserId)!;
        d.Run(() => prefs.SetPrefValue(Nick, "Ana"));
        rig.Harness.RunUntilOrFail(() => CloudValue(rig, account, Nick) == "Ana", "the online upload");

        d.Run(() => InternetReachabilityVerifier.Instance).SetStatus(InternetReachabilityStatus.Offline);
        rig.Harness.RunFrames(2);
        d.Run(() => prefs.SetPrefValue(Nick, "Bia"));
        // Three seconds offline give the change time to leak out; the cloud must still hold "Ana"
        // afterwards.
        rig.Harness.AdvanceSeconds(3);
        Assert.Equal("Ana", CloudValue(rig, account, Nick));
        d.AssertNoErrors();
        // Ends the device's run while the rig lives on, since the callers go on using its cloud
        // folder and the data folder under its root.
        d.Runtime.Dispose();
        return account;
    }

    [Fact]
    public void A_change_made_offline_in_a_run_that_ends_offline_is_uploaded_by_the_next_online_run()
    {
        using var first = new BackendRig(seed: 134);
        var data = Path.Combine(first.Harness.RootFolder, "installation");
        var account = RunThatEndsOffline(first, data);
        // The stored record keeps its form; the pending mark is kept beside it.
        var stored = new Lounge.Engine.Storage.KeyValueStore(Path.Combine(data, "prefs.json"));
        Assert.True(ZelkPref.TryParse(Nick, stored.GetString(Nick), out var record, out _));
        Assert.Equal("Bia", record!.StringValue);

        using var next = new BackendRig(seed: 135, first.CloudFolder);
        next.Utc.Offset = TimeSpan.FromHours(1);
        var d = next.StartSystem(uniqueId: "device-1", dataFolder: data);
        // Nothing sets the nickname in this run, so "Bia" can reach the cloud only through the
        // pending mark restored from the data folder.
        next.RunUntilConnected(d);
        Assert.Equal(account, d.Run(() => BackendRig.Backend(d).UserId));
        next.Harness.RunUntilOrFail(() => CloudValue(next, account, Nick) == "Bia", "the offline change uploaded by the next run");

        var prefs = BackendRig.Prefs(d);
        next.Harness.RunUntilOrFail(() => prefs.KeysBeingSaved.Count == 0, "the upload's answer");
        Assert.False(prefs.PrefsByKey[Nick].IsPendingBackendSave);
        // Once the upload is confirmed, the stored list of pending keys is removed as well;
        // otherwise a later run would restore a mark for a change already saved.
        Assert.False(d.Run(() => PlayerPrefs.HasKey(PendingBackendSaves.StoreKey)));
        Assert.True(d.Log.Contains(string.Format(PlayfabZelkPrefsController.RestoredPendingLog, Nick)));
        d.AssertNoErrors();
    }

    [Fact]
    public void An_offline_change_of_an_earlier_run_gives_way_to_a_newer_value_the_account_got_meanwhile()
    {
        using var first = new BackendRig(seed: 136);
        var data = Path.Combine(first.Harness.RootFolder, "installation");
        var account = RunThatEndsOffline(first, data);

        // Another installation of the same account writes later than the offline change.
        using var other = new BackendRig(seed: 137, first.CloudFolder);
        // The clocks put the writes in order: "Bia" at offset 0, "Cai" one hour later, and the
        // final run two hours later.
        other.Utc.Offset = TimeSpan.FromHours(1);
        var (o, otherPrefs, otherAccount, _) = SignedIn(other);
        // Guards the setup: if the two installations had different accounts, there would be no
        // conflict to resolve.
        Assert.Equal(account, otherAccount);
        o.Run(() => otherPrefs.SetPrefValue(Nick, "Cai"));
        other.Harness.RunUntilOrFail(() => CloudValue(other, account, Nick) == "Cai", "the other installation's upload");

        using var next = new BackendRig(seed: 138, first.CloudFolder);
        next.Utc.Offset = TimeSpan.FromHours(2);
        var heard = new List<string?>();
        var d = next.StartSystem(uniqueId: "device-1", dataFolder: data);
        var prefs = BackendRig.Prefs(d);
        d.Run(() => prefs.GetPrefValue(Nick, (pref, _) => heard.Add(pref.StringValue)));
        next.RunUntilConnected(d);
        // Leaves time for the restored pending mark to cause a wrong upload of "Bia" over "Cai".
        next.Harness.RunFrames(10);

        Assert.Equal("Cai", CloudValue(next, account, Nick));
        Assert.Equal("Cai", prefs.PrefsByKey[Nick].StringValue);
        // The listener first hears the local offline value, then the account's newer one after the
        // login.
        Assert.Equal(["Bia", "Cai"], heard);
        d.AssertNoErrors();
    }
}
