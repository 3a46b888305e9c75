/*
 * Checks how the Singular service renames events and parameters, and that its data collection
 * switch controls tracking in the SDK. Services are created and used inside the rig's device, and
 * delivered events are read back from the rig's records.
 */
using Lounge.Engine;
using Lounge.Platform.Attribution;
using Lounge.Services.Singular;

namespace Lounge.Tests.Services.Singular;

public sealed class SingularAnalyticsServiceTests
{
    /// <summary>
    /// The last row has no mapping and must come back unchanged. Parameters are renamed in place:
    /// "method" becomes "sngAttrRegistrationMethod" with its value kept, and "other" stays.
    /// </summary>
    [Theory]
    [InlineData("rate_app", "sng_rate")]
    [InlineData("login_error", "sngLogin")]
    [InlineData("share", "sngShare")]
    [InlineData("invite", "sngInvite")]
    [InlineData("host_mg_open", "host_mg_open")]
    public void Event_names_are_mapped_to_the_vendor_vocabulary(string name, string translated)
    {
        using var rig = new ServicesRig();
        var service = rig.Run(() => DataAsset.Create<SingularAnalyticsService>());

        Assert.Equal(translated, service.TranslateEventName(name));
        var parameters = new Dictionary<string, object?> { ["method"] = "Email", ["other"] = 1 };
        service.TranslateParameters(parameters);
        Assert.Equal(new Dictionary<string, object?> { ["sngAttrRegistrationMethod"] = "Email", ["other"] = 1 }, parameters);
    }

    [Fact]
    public void The_collection_switch_stops_and_resumes_all_tracking()
    {
        using var rig = new ServicesRig();
        rig.Run(() =>
        {
            var service = DataAsset.Create<SingularAnalyticsService>();
            service.SetDataCollectionStatus(false);
            Assert.True(SingularSdk.IsAllTrackingStopped());
            service.TrackDesignEvent("while_stopped", null);
            service.SetDataCollectionStatus(true);
            Assert.False(SingularSdk.IsAllTrackingStopped());
            service.TrackDesignEvent("after", []);
        });

        // Taken skips records marked as dropped, so an event sent while stopped may leave such a
        // record without failing the test.
        Assert.Equal(["after"], ServicesRig.Taken(rig.Singular, "Event").Select(r => (string)r["name"]!));
    }
}
