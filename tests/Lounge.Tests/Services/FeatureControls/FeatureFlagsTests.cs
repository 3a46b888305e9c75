/*
 * Tests how FeatureFlagsController works out a flag's release status from a remote JSON list of
 * languages and statuses. Start writes the server file, waits for the provider's fetches, sets the
 * language and only then adds the controller, so a flag can be resolved as soon as a listener
 * registers. Later changes follow the same path: rewrite the file, schedule a fetch, wait for the
 * fetch count to rise, then read what the listener heard. The language is the second input, and
 * changing it announces the flag again.
 */
using Lounge.Framework.Localization;
using Lounge.Services.FeatureControls;
using Lounge.Tests.Services.LiveOps;

namespace Lounge.Tests.Services.FeatureControls;

/// <summary>A localisation front whose language the test sets.</summary>
internal sealed class TestLocalizationController : LocalizationController;

public sealed class FeatureFlagsTests
{
    private const string Key = "feature_party_chat";

    /// <summary>The provider fetched the server file; localisation and the flags controller run in the given language.</summary>
    private static (RemoteConfigRig Remote, FeatureFlagsController Flags) Start(string serverJson, string language)
    {
        var remote = new RemoteConfigRig();
        remote.WriteServer(serverJson);
        remote.Start();
        // Two fetches are complete when Start returns. The count is cumulative, which is why later
        // waits in this class ask for 3 and then 4.
        remote.RunUntilFetches(2);
        // Set before the flags controller exists, so its first lookup already uses the language of
        // the case.
        remote.Rig.Add<TestLocalizationController>().SetLanguageFor(remote, language);
        var flags = remote.Rig.Add<FeatureFlagsController>();
        remote.Rig.Frames(1);
        return (remote, flags);
    }

    /// <summary>
    /// Lookup takes the last entry for the exact language name, then the last "Any", then the
    /// caller's default. With Any = 3 and Portuguese = 2, English gets Production and Portuguese
    /// gets ClosedTest, although its status is the lower one.
    /// </summary>
    public static TheoryData<string, string, string, FeatureReleaseStatus, FeatureReleaseStatus> StatusCases => new()
    {
        // what, remote value, language, caller's default, status
        { "Any production", """[{"Language":"Any","Status":3},{"Language":"Portuguese","Status":2}]""", "English", FeatureReleaseStatus.Unavailable, FeatureReleaseStatus.Production },
        { "the language's own entry before Any", """[{"Language":"Any","Status":3},{"Language":"Portuguese","Status":2}]""", "Portuguese", FeatureReleaseStatus.Production, FeatureReleaseStatus.ClosedTest },
        { "a later duplicate wins", """[{"Language":"English","Status":1},{"Language":"English","Status":3}]""", "English", FeatureReleaseStatus.Unavailable, FeatureReleaseStatus.Production },
        { "a later duplicate wins, downwards", """[{"Language":"Any","Status":3},{"Language":"Any","Status":0}]""", "English", FeatureReleaseStatus.Production, FeatureReleaseStatus.EditorOnly },
        { "no entry and no Any: the caller's default", """[{"Language":"French","Status":3}]""", "English", FeatureReleaseStatus.Development, FeatureReleaseStatus.Development },
        { "statuses by name", """[{"Language":"Any","Status":"Production"}]""", "English", FeatureReleaseStatus.Unavailable, FeatureReleaseStatus.Production },
        { "language names match exactly", """[{"Language":"english","Status":3}]""", "English", FeatureReleaseStatus.ClosedTest, FeatureReleaseStatus.ClosedTest },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void A_flags_status_for_the_active_language(string what, string value, string language, FeatureReleaseStatus fallback, FeatureReleaseStatus status)
    {
        var (remote, flags) = Start($$"""{ "{{Key}}": {{value}} }""", language);
        using var _ = remote;
        var heard = new List<FeatureReleaseStatus>();
        // The remote value is already there, so registering calls the listener at once; exactly
        // one call with the expected status is required.
        remote.Rig.Run(() => flags.AddListenerToFeatureFlagChanges(Key, fallback, (flag, _) => heard.Add(flag.GetReleaseStatus(fallback))));
        Assert.True(heard.SequenceEqual([status]), what);
        Assert.Equal(status, remote.Rig.Run(() => flags.GetFeatureReleaseStatus(Key, fallback)));
        // Only Production is available.
        Assert.Equal(status == FeatureReleaseStatus.Production, remote.Rig.Run(() => flags.IsFeatureAvailableForUsage(Key, fallback)));
        // Falling back to the default is a normal outcome, so it must not be logged as an error
        // either.
        remote.Rig.Device.AssertNoErrors();
    }

    [Theory]
    [InlineData("\"not json\"")]
    [InlineData("""{"Language":"Any","Status":3}""")]
    [InlineData("""[{"Status":3}]""")]
    [InlineData("""[null]""")]
    public void A_value_that_is_not_a_list_of_languages_is_logged_and_the_default_stays(string value)
    {
        // The four values are all valid JSON, so the file itself loads; it is the flag's own value
        // that has the wrong shape.
        var (remote, flags) = Start($$"""{ "{{Key}}": {{value}} }""", "English");
        using var _ = remote;
        var calls = 0;
        remote.Rig.Run(() => flags.AddListenerToFeatureFlagChanges(Key, FeatureReleaseStatus.Production, (_, _) => calls++));
        Assert.Equal(0, calls);
        // The query passes Unavailable yet the flag is available: the default given at
        // registration, Production, was kept and outranks the one in the query.
        Assert.True(remote.Rig.Run(() => flags.IsFeatureAvailableForUsage(Key, FeatureReleaseStatus.Unavailable)));
        var errors = remote.Rig.Device.Errors.Select(e => e.Message).ToArray();
        // One bad value is reported twice, with different wording, and the order of the two
        // messages is part of the check.
        Assert.Equal(2, errors.Length);
        Assert.StartsWith($"[FeatureFlagsController] [{Key}] Exception Deserializing Feature Flag from result: ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith($"[FeatureFlagsController] [{Key}] Exception Deserializing Feature Flag: ", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Editing_the_server_file_and_fetching_toggles_a_flag_and_a_language_change_announces_it_again()
    {
        var (remote, flags) = Start("{}", "English");
        using var _ = remote;
        var heard = new List<bool>();
        // No remote value yet: the caller's default stands under "Any", and nobody is called now.
        remote.Rig.Run(() => flags.AddListenerToFeatureFlagChanges(Key, FeatureReleaseStatus.ClosedTest, (flag, _) => heard.Add(flag.IsAvailableForUsage(FeatureReleaseStatus.Unavailable))));
        Assert.Empty(heard);
        // Same rule as for a bad value: the registered ClosedTest decides, not the Production
        // passed here, so the answer is false.
        Assert.False(remote.Rig.Run(() => flags.IsFeatureAvailableForUsage(Key, FeatureReleaseStatus.Production)));

        remote.WriteServer($$"""{ "{{Key}}": [ { "Language": "Any", "Status": 3 } ] }""");
        // Writing the file changes nothing by itself; the new value arrives only through a fetch,
        // which has to be scheduled and then waited for.
        remote.Rig.Run(() => remote.Provider!.ScheduleRemoteConfigFetch(false));
        remote.RunUntilFetches(3);
        Assert.Equal([true], heard);

        remote.WriteServer($$"""{ "{{Key}}": [ { "Language": "Any", "Status": 2 } ] }""");
        remote.Rig.Run(() => remote.Provider!.ScheduleRemoteConfigFetch(false));
        remote.RunUntilFetches(4);
        // Status 2 is ClosedTest, which is not available for usage, so the flag goes from true to
        // false.
        Assert.Equal([true, false], heard);

        remote.Rig.Run(() => LocalizationController.Instance!.SetLanguage("Portuguese"));
        // The "Any" entry still applies to Portuguese and the result stays false, yet the listener
        // is called: a language change announces the flag even when its value is the same.
        Assert.Equal([true, false, false], heard);
        Assert.False(remote.Rig.Run(() => flags.IsFeatureAvailableForUsage(Key, FeatureReleaseStatus.Production)));
    }
}

internal static class LocalizationTestExtensions
{
    /// <summary>
    /// Runs the change inside the rig's device, so that the controllers it notifies are those of
    /// that device.
    /// </summary>
    public static void SetLanguageFor(this LocalizationController controller, RemoteConfigRig remote, string language) =>
        remote.Rig.Run(() => controller.SetLanguage(language));
}
