/*
 * Checks how the Firebase remote-configuration provider fetches, activates, reads and caches
 * values. RemoteConfigRig supplies the device: a test writes the server file or sets a failure,
 * starts the Firebase set-up and the provider, then runs frames until the count of fetch events
 * reaches a target. In an ordinary start the count reaches 1 when the values of an earlier run are
 * activated and 2 when the fetched ones are, so waiting for 2 means that fresh values are in
 * force. Results are read through the front, PlayerPrefs and the log.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Services.Firebase;
using Lounge.Services.LiveOps;
using P = Lounge.Services.LiveOps.ZelkFirebaseRemoteSettingsController;

namespace Lounge.Tests.Services.LiveOps;

public sealed class ZelkFirebaseRemoteSettingsControllerTests
{
    private const string LobbyCodeLength = "lobby_code_length";

    /// <summary>
    /// Returns the front's answer beside the value, since a default of 4 and a real 4 differ only
    /// in the first. Tuple elements are evaluated left to right, so the out argument has set the
    /// value before it is read.
    /// </summary>
    private static (bool Found, int Value) CodeLength(RemoteConfigRig rig) =>
        rig.Read(front => (front.TryGetRemoteSetting(LobbyCodeLength, 4, out int value), value));

    [Fact]
    public void A_changed_server_value_reaches_the_front_after_fetch_and_activation_and_the_event_is_raised()
    {
        using var rig = new RemoteConfigRig();
        rig.WriteServer("""{ "lobby_code_length": 5 }""");
        // The cached 6, the server's 5 and the default 4 all differ, so each number asserted below
        // tells which source answered.
        rig.Rig.Run(() => PlayerPrefs.SetInt(LobbyCodeLength, 6));
        rig.Start();

        // Before the first activation: the value an earlier run cached, else the default.
        Assert.Equal((true, 6), CodeLength(rig));
        // Nothing was cached under this key, so the front answers false and hands back the
        // default.
        Assert.Equal((false, "ABC"), rig.Read(front => (front.TryGetRemoteSetting("lobby_valid_characters", "ABC", out string chars), chars)));

        // The earlier run's values (none on a first run), then the fresh ones.
        rig.RunUntilFetches(2);
        Assert.Equal((true, 5), CodeLength(rig));
        // Activation also overwrites the cached 6, so a later run would begin with 5 before its
        // own first activation.
        Assert.Equal(5, rig.Rig.Run(() => PlayerPrefs.GetInt(LobbyCodeLength)));
        // The order matters: the fetch begins before the first activation has answered. That
        // activation reports False with 0 keys and still makes the provider ready; the one after
        // the fetch brings the single key.
        Assert.Equal(
        [
            "[ZelkFirebaseRemoteSettingsController.TryFetchRemoteSettings] Fetching data.",
            "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Result: False; Keys Count: 0",
            P.ActivationFalseLog,
            "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Remote data loaded and ready. Found 0 keys.",
            "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Last Fetch Status: Success",
            "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Result: True; Keys Count: 1",
            "[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] Remote data loaded and ready. Found 1 keys.",
        ], rig.ProviderLines);

        rig.WriteServer("""{ "lobby_code_length": 7 }""");
        // This provider has fetched just before, so the request leaves out the minimum interval;
        // the third event then marks the activation of the 7.
        rig.Rig.Run(() => rig.Provider!.ScheduleRemoteConfigFetch(useMinimumInterval: false));
        rig.RunUntilFetches(3);
        Assert.Equal((true, 7), CodeLength(rig));
        rig.Rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Values_that_do_not_read_as_their_type_are_logged_and_answer_the_default_without_caching()
    {
        using var rig = new RemoteConfigRig();
        // 9000000000 is above the 32-bit limit of 2147483647 but fits a long, so the same text
        // fails one read and passes another. The text "yes" is the one here that reads as a true
        // flag.
        rig.WriteServer("""{ "lobby_code_length": "five", "big": 9000000000, "flag": "maybe", "ratio": "half", "blank": "   ", "on": "yes" }""");
        rig.Start();
        rig.RunUntilFetches(2);

        rig.Rig.Run(() =>
        {
            var front = ZelkRemoteSettingsController.Instance!;
            // The front answers true once initialised; the default stands in for the unreadable text.
            Assert.True(front.TryGetRemoteSetting(LobbyCodeLength, 4, out int length));
            Assert.Equal(4, length);
            Assert.True(front.TryGetRemoteSetting("big", 1, out int narrowed));
            Assert.Equal(1, narrowed);
            Assert.True(front.TryGetRemoteSetting("big", 1L, out long wide));
            Assert.Equal(9_000_000_000L, wide);
            Assert.True(front.TryGetRemoteSetting("flag", true, out bool flag));
            Assert.True(flag);
            Assert.True(front.TryGetRemoteSetting("ratio", 0.5, out double ratio));
            Assert.Equal(0.5, ratio);
            Assert.True(front.TryGetRemoteSetting("blank", "dflt", out string blank));
            Assert.Equal("dflt", blank);
            Assert.True(front.TryGetRemoteSetting("on", false, out bool on));
            Assert.True(on);

            // A failed read must leave no cache entry behind. The key "big" is not in this list
            // because its long read succeeded: it is cached as text, while the flag "on" is cached
            // as the integer 1.
            foreach (var key in new[] { LobbyCodeLength, "flag", "ratio", "blank" }) Assert.False(PlayerPrefs.HasKey(key), key);
            Assert.Equal("9000000000", PlayerPrefs.GetString("big"));
            Assert.Equal(1, PlayerPrefs.GetInt("on"));
        });
        // Five reads fell back to their default but only four errors are expected. They stand in
        // the order of the reads, so index 0 is the code length and index 1 the int read of "big".
        var errors = rig.Rig.Device.Errors.Select(e => e.Message).ToArray();
        Assert.Equal(4, errors.Length);
        Assert.All(errors, e => Assert.StartsWith("[ZelkFirebaseRemoteSettingsController._TryGetRemoteSetting] The remote config value of \"", e));
        Assert.Contains("\"lobby_code_length\" (\"five\", RemoteValue)", errors[0]);
        Assert.EndsWith("Using the default \"4\".", errors[0]);
        Assert.Contains("out of the 32-bit range", errors[1]);
    }

    [Fact]
    public void Without_a_verified_connection_the_fetch_waits_in_steps_of_five_seconds()
    {
        using var rig = new RemoteConfigRig();
        rig.SetReachability(InternetReachabilityStatus.Offline);
        rig.Start();
        // The first event needs no connection: it comes from activating what an earlier run left,
        // which is also why the front is initialised below while still offline.
        rig.RunUntilFetches(1);
        var start = rig.Rig.Run(() => Time.RealtimeSinceStartup);

        rig.Rig.Harness.AdvanceSeconds(12);
        Assert.Empty(rig.Logged(P.FetchingLog));
        Assert.True(rig.Read(front => front.IsInitialized()));
        rig.SetReachability(InternetReachabilityStatus.NetVerified);
        rig.RunUntilFetches(2);

        var fetching = Assert.Single(rig.Logged(P.FetchingLog));
        // The connection is looked at every 5 s. After 12 s offline the looks at 5 and 10 s have
        // failed, so the fetch starts at the next one, 15 s after the start, although the network
        // was back earlier.
        Assert.InRange(fetching.Time - start, 14.9, 15.2);
        rig.Rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_fetch_error_is_retried_every_five_seconds_and_a_throttled_fetch_is_not()
    {
        // The failed attempt counts against the quota as well: the first fetch fails, the second
        // succeeds and the third is throttled.
        using var rig = new RemoteConfigRig(f =>
        {
            f.FetchError = "server down";
            f.FetchQuota = 2;
        });
        rig.Start();
        rig.RunUntilFetches(1);
        // The first event came from the activation; this half second lets the fetch fail while
        // staying well short of the retry at 5 s.
        rig.Rig.Harness.AdvanceSeconds(0.5);
        var failed = Assert.Single(rig.Logged("[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Fetch failed"));
        Assert.Equal("[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Fetch failed for unknown reason. Task exception: \"server down\"", failed.Message);
        Assert.True(rig.Rig.Run(() => rig.Provider!.IsFetchDue));

        rig.Firebase.FetchError = null;
        rig.Rig.Harness.AdvanceSeconds(5);
        Assert.Equal(2, rig.Logged(P.FetchingLog).Length);
        Assert.InRange(rig.Logged(P.FetchingLog)[1].Time - failed.Time, 4.9, 5.2);
        // One event from the first activation and one from the successful retry; the failed fetch
        // raised none.
        Assert.Equal(2, rig.Fetches);

        // The quota of two server fetches is used up: the third is throttled and stays so.
        var asked = rig.Rig.Run(() =>
        {
            rig.Provider!.ScheduleRemoteConfigFetch(useMinimumInterval: true);
            return Time.RealtimeSinceStartup;
        });
        // Long enough for the fetch at 5 s and for retries at 10 and 15 s, so a total of three
        // fetching lines shows that the throttled fetch was not repeated.
        rig.Rig.Harness.AdvanceSeconds(20);
        var throttled = Assert.Single(rig.Logged(P.ThrottledLog));
        Assert.Equal(3, rig.Logged(P.FetchingLog).Length);
        Assert.InRange(rig.Logged(P.FetchingLog)[2].Time - asked, 4.9, 5.1);
        Assert.False(rig.Rig.Run(() => rig.Provider!.IsFetchDue));
        // The text after the prefix has to be a date that parses without regard to the machine's
        // culture.
        Assert.True(DateTime.TryParse(throttled.Message[P.ThrottledLog.Length..], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
        rig.Rig.Device.AssertNoErrors();
    }

    [Fact]
    public void An_oversized_remote_document_is_refused_with_a_warning_and_the_values_in_force_stay()
    {
        using var rig = new RemoteConfigRig();
        rig.WriteServer("""{ "lobby_code_length": 5 }""");
        rig.Start();
        rig.RunUntilFetches(2);
        Assert.Equal((true, 5), CodeLength(rig));

        // The spaces alone fill the limit, so the text round them takes the document over it. It
        // stays valid JSON, which leaves its size as the only ground for refusal.
        var padding = new string(' ', FirebaseRemoteConfig.MaxDocumentBytes);
        rig.WriteServer("{ \"lobby_code_length\": 9" + padding + "}");
        rig.Rig.Run(() => rig.Provider!.ScheduleRemoteConfigFetch(useMinimumInterval: false));
        // FetchFailedLog is a format string, so the part before its first brace is what a logged
        // line can be matched by.
        rig.Rig.Harness.RunUntilOrFail(() => rig.Logged(P.FetchFailedLog[..P.FetchFailedLog.IndexOf('{', StringComparison.Ordinal)]).Length > 0, "the refused fetch");

        var refused = Assert.Single(rig.Logged("[ZelkFirebaseRemoteSettingsController.OnRemoteConfigFetch] Fetch failed"));
        Assert.Equal(LogLevel.Warning, refused.Level);
        Assert.Contains($"is refused: it is over {FirebaseRemoteConfig.MaxDocumentBytes} bytes", refused.Message, StringComparison.Ordinal);
        Assert.Equal((true, 5), CodeLength(rig));
        Assert.Equal(5, rig.Rig.Run(() => PlayerPrefs.GetInt(LobbyCodeLength)));
        rig.Rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Firebase_set_up_before_the_provider_starts_still_activates_and_fetches()
    {
        using var rig = new RemoteConfigRig();
        rig.WriteServer("""{ "lobby_code_length": 5 }""");
        rig.StartFirebase();
        // The set-up is finished, and three more frames have passed, before the provider exists.
        // It therefore cannot wait for the set-up to end but has to notice that it already has.
        rig.Rig.Harness.RunUntilOrFail(() => rig.Rig.Run(() => ZelkFirebaseController.IsFirebaseSetupFinished), "Firebase set-up");
        rig.Rig.Frames(3);

        rig.StartProvider();
        rig.RunUntilFetches(2);
        Assert.Equal((true, 5), CodeLength(rig));
    }

    [Fact]
    public void With_Firebase_unavailable_the_provider_never_initialises_nor_fetches()
    {
        using var rig = new RemoteConfigRig(f => f.DependencyStatus = DependencyStatus.UnavailableDisabled);
        rig.Rig.Run(() => PlayerPrefs.SetInt(LobbyCodeLength, 6));
        rig.Start();
        rig.Rig.Harness.AdvanceSeconds(10);

        Assert.False(rig.Read(front => front.IsInitialized()));
        Assert.Equal(0, rig.Fetches);
        Assert.Empty(rig.ProviderLines);
        // The front serves the cached value even though the provider is never initialised.
        Assert.Equal((true, 6), CodeLength(rig));
    }

    [Fact]
    public void A_failed_activation_is_logged_and_leaves_the_provider_uninitialised()
    {
        using var rig = new RemoteConfigRig(f => f.ActivateError = "disk full");
        rig.Start();
        rig.Rig.Harness.AdvanceSeconds(1);

        Assert.False(rig.Read(front => front.IsInitialized()));
        Assert.Equal(0, rig.Fetches);
        var errors = rig.Rig.Device.Errors;
        // One error for each of the two activations of a start, the one before the fetched values
        // and the one after them. Neither raises a fetch event.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("[ZelkFirebaseRemoteSettingsController.OnRemoteConfigActivation] The activation failed: disk full", e.Message));
    }

    [Fact]
    public void One_failing_reader_of_the_event_does_not_keep_the_others_from_it()
    {
        using var rig = new RemoteConfigRig();
        rig.Start();
        // The failing reader is added before the counting one on purpose: a plain multicast call
        // stops at the first exception, so the counter only advances if each reader is called on
        // its own.
        rig.Rig.Run(() => rig.Provider!.EvtRemoteSettingsFetch += _ => throw new InvalidOperationException("reader down"));
        var after = 0;
        rig.Rig.Run(() => rig.Provider!.EvtRemoteSettingsFetch += _ => after++);
        rig.RunUntilFetches(2);

        Assert.Equal(2, after);
        Assert.Equal(2, rig.Rig.Device.Errors.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("reader down", StringComparison.Ordinal)));
    }
}
