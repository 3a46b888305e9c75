/*
 * Checks the key/value data and event log of a player account through PlayFabRig: limits,
 * versions, timestamps, read-only data, privacy and request copying. The Update and Get helpers
 * wrap calls that should succeed, while expected refusals go through rig.Fails. Calls act on the
 * account of the latest LoginCustom, and rig.Cloud stands for the server side that can write what
 * the client cannot. Tests that compare times pass in a ManualTimeProvider, so server time moves
 * only when they set it.
 */
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class UserDataTests
{
    /// <summary>
    /// The offset is zero, so T0.UtcDateTime can be compared directly with stored times.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds distinct keys from zero: Keys(3) gives key0, key1 and key2. A larger set therefore
    /// overlaps a smaller one, which the refusal test relies on.
    /// </summary>
    private static Dictionary<string, string?> Keys(int count, string value = "v") =>
        Enumerable.Range(0, count).ToDictionary(i => $"key{i}", _ => (string?)value);

    private static UpdateUserDataResult Update(PlayFabRig rig, Dictionary<string, string?> data, List<string>? remove = null) =>
        rig.Ok<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = data, KeysToRemove = remove }, ok, fail));

    /// <summary>
    /// With keys null the whole set is returned, and with owner null the data is that of the
    /// signed-in account.
    /// </summary>
    private static GetUserDataResult Get(PlayFabRig rig, List<string>? keys = null, string? owner = null) =>
        rig.Ok<GetUserDataResult>((c, ok, fail) => c.GetUserData(new() { Keys = keys, PlayFabId = owner }, ok, fail));

    private static GetUserDataResult GetReadOnly(PlayFabRig rig, List<string>? keys = null) =>
        rig.Ok<GetUserDataResult>((c, ok, fail) => c.GetUserReadOnlyData(new() { Keys = keys }, ok, fail));

    [Fact]
    public void Ten_keys_are_written_and_eleven_are_refused_with_nothing_written()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        // The version rises once per call, not once per key: ten keys in the first write give 1.
        Assert.Equal(1u, Update(rig, Keys(10)).DataVersion);
        Assert.Equal(10, Get(rig).Data.Count);

        var error = rig.Fails<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = Keys(11, "changed") }, ok, fail));
        Assert.Equal(PlayFabErrorCode.InvalidParams, error.Error);
        Assert.Contains("Data", error.ErrorDetails!.Keys);

        // Keys removed count against the limit too.
        var mixed = rig.Fails<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = Keys(6, "changed"), KeysToRemove = ["a", "b", "c", "d", "e"] }, ok, fail));
        // Six written and five removed make eleven, though either number alone is within the
        // limit.
        Assert.Equal(PlayFabErrorCode.InvalidParams, mixed.Error);

        var after = Get(rig);
        // The refused writes reused key0 onwards with the value "changed", so even a partly
        // applied call would show up in the version or the values.
        Assert.Equal(1u, after.DataVersion);
        Assert.All(after.Data.Values, r => Assert.Equal("v", r.Value));
    }

    [Fact]
    public void Each_written_entry_takes_the_server_utc_time_and_removed_keys_go()
    {
        using var folder = new TempFolder();
        var server = new ManualTimeProvider(T0);
        using var rig = new PlayFabRig(folder.Path, server);
        rig.LoginCustom("d");
        Update(rig, new() { ["a"] = "1", ["b"] = "2", ["c"] = "3" });
        // The clock moves between the writes, so a time of T0 plus five minutes can only come from
        // the second one.
        server.Now = T0.AddMinutes(5);
        // Covers both ways to remove a key: b by a null value and c by being listed in remove.
        // Only a is left.
        Update(rig, new() { ["a"] = "10", ["b"] = null }, remove: ["c"]);

        var data = Get(rig).Data;
        Assert.Equal(["a"], data.Keys);
        Assert.Equal("10", data["a"].Value);
        Assert.Equal(T0.AddMinutes(5).UtcDateTime, data["a"].LastUpdated);
        // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, data["a"].LastUpdated.Kind);

        // The login answer carries the same entries and times, read back from the files by another process.
        using var other = new PlayFabRig(folder.Path, server);
        var fromLogin = other.LoginCustom("d").InfoResultPayload!.UserData!;
        Assert.Equal(T0.AddMinutes(5).UtcDateTime, fromLogin["a"].LastUpdated);
        Assert.Equal(DateTimeKind.Utc, fromLogin["a"].LastUpdated.Kind);
    }

    [Fact]
    public void Reads_answer_only_the_requested_keys_that_exist()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        Update(rig, new() { ["a"] = "1", ["b"] = "2" });
        // A requested key that does not exist is left out of the answer; it neither fails the read
        // nor appears with a null value.
        Assert.Equal(["a"], Get(rig, keys: ["a", "missing"]).Data.Keys);
    }

    [Fact]
    public void Read_only_data_comes_from_the_server_side_and_the_client_cannot_write_it()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var id = rig.LoginCustom("d").PlayFabId;
        rig.Cloud.UpdateUserReadOnlyData(id, new Dictionary<string, string?> { ["PartnerAccount"] = "true", ["Tier"] = "gold" });

        // The same key name written by the client succeeds but lands in the separate client data,
        // leaving the read-only value alone.
        Update(rig, new() { ["PartnerAccount"] = "false" });

        var readOnly = GetReadOnly(rig);
        Assert.Equal("true", readOnly.Data["PartnerAccount"].Value);
        // Read-only data has its own version: one server call with two keys makes it 1, and the
        // client's write does not raise it.
        Assert.Equal(1u, readOnly.DataVersion);
        Assert.Equal("false", Get(rig).Data["PartnerAccount"].Value);
        Assert.Equal(["PartnerAccount"], GetReadOnly(rig, keys: ["PartnerAccount"]).Data.Keys);
        var login = rig.LoginCustom("d").InfoResultPayload!;
        Assert.Equal("true", login.UserReadOnlyData!["PartnerAccount"].Value);
        Assert.Equal("false", login.UserData!["PartnerAccount"].Value);
    }

    [Fact]
    public void Another_accounts_data_is_private_and_a_malformed_id_names_no_account()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // The id is kept because the login as bob below switches the session away from ana.
        var ana = rig.LoginCustom("ana").PlayFabId;
        Update(rig, new() { ["secret"] = "x" });
        rig.LoginCustom("bob");

        // Reading another account's private entry succeeds with an empty set; it is not reported
        // as an error.
        Assert.Empty(Get(rig, owner: ana).Data);
        // An id shaped like a relative path gets the same answer as an account that does not
        // exist.
        var error = rig.Fails<GetUserDataResult>((c, ok, fail) => c.GetUserData(new() { PlayFabId = "../index" }, ok, fail));
        Assert.Equal(PlayFabErrorCode.AccountNotFound, error.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("!hidden")]
    public void Empty_and_bang_keys_are_refused(string key)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        // The value is valid, so the refusal can only be due to the key.
        var error = rig.Fails<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { [key] = "v" } }, ok, fail));
        Assert.Equal(PlayFabErrorCode.InvalidParams, error.Error);
    }

    [Fact]
    public void A_request_changed_after_the_call_is_sent_as_it_was()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        var data = new Dictionary<string, string?> { ["a"] = "sent" };
        // Send returns before the result is awaited, leaving a gap in which the caller still holds
        // the dictionary it passed.
        var pending = rig.Send<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = data }, ok, fail));
        // The call must have taken its own copy by now; reading this dictionary later would store
        // the changed a and the added b.
        data["a"] = "changed later";
        data["b"] = "added later";
        rig.Await(pending);
        var stored = Get(rig).Data;
        Assert.Equal(["a"], stored.Keys);
        Assert.Equal("sent", stored["a"].Value);
    }

    [Fact]
    public void Player_events_are_appended_to_the_accounts_event_file()
    {
        using var folder = new TempFolder();
        var server = new ManualTimeProvider(T0);
        using var rig = new PlayFabRig(folder.Path, server);
        var id = rig.LoginCustom("d").PlayFabId;
        // Lies 28 hours before the server clock, so the two possible sources of an event's time
        // cannot be confused.
        var reported = new DateTime(2024, 4, 30, 8, 0, 0, DateTimeKind.Utc);
        rig.Ok<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "login_Email", Body = new() { ["success"] = 1 }, Timestamp = reported }, ok, fail));
        var response = rig.Ok<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "screen_view_Home" }, ok, fail));
        Assert.False(string.IsNullOrEmpty(response.EventId));

        // The file is named after the account id and holds one JSON object per line, in the order
        // of the calls.
        var lines = File.ReadAllLines(Path.Combine(rig.Cloud.EventsFolder, id + ".jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("login_Email", first.RootElement.GetProperty("EventName").GetString());
        Assert.Equal(reported, first.RootElement.GetProperty("Timestamp").GetDateTime().ToUniversalTime());
        Assert.Equal(1, first.RootElement.GetProperty("Body").GetProperty("success").GetInt32());
        using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
        // The second event gave no Timestamp, so it takes the server's time; the first keeps the
        // one it reported.
        Assert.Equal(T0.UtcDateTime, second.RootElement.GetProperty("Timestamp").GetDateTime().ToUniversalTime());

        var bad = rig.Fails<WriteEventResponse>((c, ok, fail) => c.WritePlayerEvent(new() { EventName = "has space" }, ok, fail));
        Assert.Equal(PlayFabErrorCode.InvalidParams, bad.Error);
    }
}
