/*
 * Tests what the SDK records for events and which of its settings persist. Each test makes its
 * calls on the rig's device and then reads either the recorded calls, where a "dropped" entry
 * gives the reason an event wasn't sent, or the SDK's own state. Several tests create the rig
 * unstarted, because the order of Start and the other calls is what they examine.
 */
using Lounge.Platform.Attribution;

namespace Lounge.Platform.Tests.Attribution;

public sealed class SingularTrackingTests
{
    /// <summary>
    /// A private enum is enough here: the record is expected to hold its simple type name and the
    /// member's name, "Method" and "Email", not a number.
    /// </summary>
    private enum Method
    {
        Email,
    }

    [Fact]
    public void Events_are_recorded_with_their_attributes_types_user_id_and_global_properties()
    {
        using var s = new SingularRig();
        s.Run(() =>
        {
            // The user id and the global property are set before the events, since each recorded
            // event carries the values in force at its call.
            SingularSdk.SetCustomUserId("user-1");
            Assert.True(SingularSdk.SetGlobalProperty("email", "a@b.c", overrideExisting: true));
            SingularSdk.Event("app_open");
            SingularSdk.Event("sngLogin", new Dictionary<string, object?>
            {
                ["sngAttrSuccess"] = true,
                ["method"] = Method.Email,
                ["count"] = 3,
                ["ratio"] = 0.5f,
                ["missing"] = null,
            });
        });

        var events = s.Calls().Where(c => (string?)c["call"] == "Event").ToArray();

        Assert.Equal(["app_open", "sngLogin"], events.Select(e => (string?)e["name"]));
        // Comparing the whole JSON text fixes the order of the attributes and their types as well
        // as their values. A null has no runtime type, so its type is written as "null"; 0.5f is
        // exact in binary and prints without extra digits.
        Assert.Equal(
            """[{"name":"sngAttrSuccess","type":"Boolean","value":true},{"name":"method","type":"Method","value":"Email"},{"name":"count","type":"Int32","value":3},{"name":"ratio","type":"Single","value":0.5},{"name":"missing","type":"null","value":null}]""",
            events[1]["attributes"]!.ToJsonString());
        Assert.Equal("user-1", (string?)events[1]["customUserId"]);
        Assert.Equal("a@b.c", (string?)events[1]["globalProperties"]!["email"]);
        // Reading a missing property from a JsonObject gives null, so this passes for events
        // recorded without a reason for dropping.
        Assert.All(events, e => Assert.Null(e["dropped"]));
    }

    [Fact]
    public void Before_the_start_and_while_tracking_is_stopped_events_are_recorded_as_dropped()
    {
        using var s = new SingularRig(start: false);
        s.Run(() =>
        {
            // The three events meet three states in turn: before Start, while tracking is stopped
            // and after it resumes. The expected reasons below follow the same order.
            SingularSdk.Event("early");
            SingularSdk.Start("key");
            SingularSdk.StopAllTracking();
            SingularSdk.Event("stopped");
            SingularSdk.ResumeAllTracking();
            SingularSdk.Event("resumed");
        });

        var dropped = s.Calls().Where(c => (string?)c["call"] == "Event").Select(c => (string?)c["dropped"]);

        Assert.Equal(["SDK not started", "all tracking stopped", null], dropped);
    }

    [Fact]
    public void An_empty_api_key_leaves_the_sdk_stopped_with_a_warning_and_no_key_is_recorded()
    {
        using var s = new SingularRig(start: false);
        s.Run(() => SingularSdk.Start(""));
        // The second call shows that the rejected first one doesn't block a later start, and it
        // supplies a recognisable key to search for in the recorded file.
        s.Run(() => SingularSdk.Start("secret-key"));

        Assert.True(s.Rig.Device.Log.Contains(SingularSdk.LogEmptyApiKey));
        Assert.True(s.Run(() => SingularSdk.IsStarted));
        Assert.DoesNotContain("secret-key", File.ReadAllText(Path.Combine(s.Rig.Root, "attribution", "installs", s.Rig.Device.Name, "events.jsonl")));
    }

    [Fact]
    public void Global_properties_respect_the_override_flag_and_with_the_tracking_switch_and_user_id_survive_a_restart()
    {
        using var s = new SingularRig();
        s.Run(() =>
        {
            Assert.True(SingularSdk.SetGlobalProperty("email", "a@b.c", overrideExisting: false));
            // The property already exists and overriding is off, so the call returns false and the
            // first value has to remain, as the check after the restart confirms.
            Assert.False(SingularSdk.SetGlobalProperty("email", "x@y.z", overrideExisting: false));
            Assert.True(SingularSdk.SetGlobalProperty("tier", "gold", overrideExisting: true));
            SingularSdk.UnsetGlobalProperty("tier");
            SingularSdk.SetCustomUserId("user-1");
            SingularSdk.StopAllTracking();
        });

        // Configuring again plays the part of an app restart: the device and its stored data stay
        // the same, while the SDK is no longer started.
        s.Configure();

        s.Run(() =>
        {
            // The tier property was unset before the restart, so a map holding just email shows
            // that removals persist as well as additions.
            Assert.Equal(new Dictionary<string, string> { ["email"] = "a@b.c" }, SingularSdk.GetGlobalProperties());
            Assert.Equal("user-1", SingularSdk.CustomUserId);
            Assert.True(SingularSdk.IsAllTrackingStopped());
            Assert.False(SingularSdk.IsStarted);
            SingularSdk.UnsetCustomUserId();
            Assert.Null(SingularSdk.CustomUserId);
        });
    }
}
