using System.Text.Json.Nodes;
using Lounge.Platform.Embrace;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Embrace;

public sealed class EmbraceSdkTests
{
    /// <summary>
    /// Parses the whole log at the time of the call, so a test calls it after the Run blocks whose
    /// entries it wants.
    /// </summary>
    private static IReadOnlyList<JsonObject> Calls(StandInRig rig) =>
        JsonLines.ReadAll(Path.Combine(rig.Root, "embrace", "installs", rig.Device.Name, "embrace.jsonl"));

    [Fact]
    public void Calls_before_the_start_are_dropped_and_after_it_recorded_as_they_arrive()
    {
        using var rig = new StandInRig();
        rig.Device.Run(() =>
        {
            EmbraceSdk.Configure(rig.Settings(new EmbraceSettings()));
            var sdk = EmbraceSdk.Instance;
            sdk.AddBreadcrumb("too early");
            sdk.StartSDK();
            sdk.AddBreadcrumb("Scene_MainMenu");
            sdk.SetUserIdentifier("user-1");
            sdk.SetUserEmail("a@b.c");
            sdk.ClearUserEmail();
        });

        var calls = Calls(rig);

        Assert.Equal(["AddBreadcrumb", "StartSDK", "AddBreadcrumb", "SetUserIdentifier", "SetUserEmail", "ClearUserEmail"], calls.Select(c => (string?)c["call"]));
        Assert.Equal("SDK not started", (string?)calls[0]["dropped"]);
        Assert.Equal("Scene_MainMenu", (string?)calls[2]["message"]);
        // Only the call made before StartSDK carries a dropped reason; StartSDK itself, at index
        // 1, counts as accepted.
        Assert.All(calls.Skip(1), c => Assert.Null(c["dropped"]));
        Assert.Null(calls[5]["userEmail"]);
    }

    [Fact]
    public void Permanent_session_properties_and_the_user_carry_over_to_the_next_session()
    {
        using var rig = new StandInRig();
        var settings = rig.Settings(new EmbraceSettings());
        rig.Device.Run(() =>
        {
            EmbraceSdk.Configure(settings);
            EmbraceSdk.Instance.StartSDK();
            Assert.True(EmbraceSdk.Instance.AddSessionProperty("Build", "1.2.3", permanent: true));
            Assert.True(EmbraceSdk.Instance.AddSessionProperty("Scene", "Sumo", permanent: false));
            // An empty key is refused, and the dictionary compared below shows that it left no
            // entry behind.
            Assert.False(EmbraceSdk.Instance.AddSessionProperty("", "x", permanent: false));
            EmbraceSdk.Instance.SetUserIdentifier("user-1");
            Assert.Equal(new Dictionary<string, string> { ["Build"] = "1.2.3", ["Scene"] = "Sumo" }, EmbraceSdk.Instance.SessionProperties);
        });

        rig.Device.Run(() =>
        {
            // Configuring and starting again on the same device begins a second session: Build was
            // permanent and stays, Scene was not and is gone.
            EmbraceSdk.Configure(settings);
            EmbraceSdk.Instance.StartSDK();
            Assert.Equal(new Dictionary<string, string> { ["Build"] = "1.2.3" }, EmbraceSdk.Instance.SessionProperties);
        });

        // The log holds a StartSDK entry from both sessions, so the last one is taken.
        var secondStart = Calls(rig).Last(c => (string?)c["call"] == "StartSDK");
        Assert.Equal("""{"Build":"1.2.3"}""", secondStart["permanentProperties"]!.ToJsonString());
        Assert.Equal("user-1", (string?)secondStart["userIdentifier"]);
    }

    [Fact]
    public void The_app_start_up_span_ends_once_with_the_time_since_the_device_started()
    {
        using var rig = new StandInRig();
        rig.Device.Run(() =>
        {
            EmbraceSdk.Configure(rig.Settings(new EmbraceSettings()));
            EmbraceSdk.Instance.StartSDK();
        });
        // The clock moves between the two Run blocks, so the span ends 1.5 seconds after the
        // device started, compared to three decimals.
        rig.Harness.AdvanceSeconds(1.5);

        rig.Device.Run(() =>
        {
            EmbraceSdk.Instance.EndAppStartup();
            EmbraceSdk.Instance.EndAppStartup();
        });

        var ends = Calls(rig).Where(c => (string?)c["call"] == "EndAppStartup").ToArray();
        Assert.Equal(1.5, (double)ends[0]["seconds"]!, 3);
        Assert.Null(ends[0]["dropped"]);
        Assert.Equal("app start-up already ended", (string?)ends[1]["dropped"]);
    }
}
