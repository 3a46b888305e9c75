/*
 * Checks when the record of where a user came from is accepted: it is while the statistics have
 * counted no session, and it is ignored afterwards. Start adds an analytics controller with a
 * failing and a working service to the statistics fixture, and the tests differ mainly in whether
 * they log in before sending the record. Results are read from the working service and from the
 * device's PlayerPrefs.
 */
using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Services.Analytics;

namespace Lounge.Tests.Services.Analytics;

public sealed class UserAcquisitionTests
{
    private static (StatisticsFixture Fixture, RecordingAnalyticsService Broken, RecordingAnalyticsService Service) Start()
    {
        RecordingAnalyticsService? broken = null, service = null;
        // The fixture runs this callback inside its constructor, while the game object is still
        // inactive. The controller thus gets its settings and services before it is activated, and
        // both variables are set when the constructor returns.
        var fixture = new StatisticsFixture(before: go =>
        {
            broken = DataAsset.Create<RecordingAnalyticsService>("broken");
            service = DataAsset.Create<RecordingAnalyticsService>("service");
            var analytics = go.AddComponent<AnalyticsController>();
            analytics._buildSettings = DataAsset.Create<ZelkBuildSettings>();
            analytics._defaultAnalyticsServices = [broken, service];
        });
        return (fixture, broken!, service!);
    }

    /// <summary>
    /// The empty medium is deliberate input: the tests expect neither a user property nor a stored
    /// key for it.
    /// </summary>
    private static readonly UserAcquisitionAnalyticsEvent Record = new() { Source = "qr", CampaignName = "spring", Medium = "", IsFirstLaunch = true };

    [Fact]
    public void Before_the_statistics_count_a_session_the_record_is_kept_on_the_device_and_reaches_every_service()
    {
        var (f, broken, service) = Start();
        using var _ = f;
        broken.Throw = true;
        // Start-up may already have set properties, so the comparison skips those recorded up to
        // here.
        var before = service.Properties.Count;

        f.Run(() => AnalyticsController.Instance!.TrackUserAcquisitionEvent(Record));

        Assert.Same(Record, Assert.Single(service.Acquisitions));
        Assert.Equal([("utm_source", (object?)"qr"), ("utm_campaign", "spring")], service.Properties.Skip(before).ToArray());
        f.Run(() =>
        {
            Assert.Equal("qr", PlayerPrefs.GetString("utm_source"));
            Assert.Equal("spring", PlayerPrefs.GetString("utm_campaign"));
            Assert.False(PlayerPrefs.HasKey("utm_medium"));
        });
        Assert.Contains(f.Device.Errors, e => e.Message.StartsWith("[AnalyticsController.TrackUserAcquisitionEvent] Error triggering event for Analytics Service: RecordingAnalyticsService. Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_the_statistics_counted_a_session_the_record_is_ignored()
    {
        var (f, _, service) = Start();
        using var _ = f;
        // The login loads the statistics and counts this session, which is what closes the door to
        // the record.
        f.Login();
        var before = service.Properties.Count;

        f.Run(() => AnalyticsController.Instance!.TrackUserAcquisitionEvent(Record));

        Assert.Empty(service.Acquisitions);
        Assert.Equal(before, service.Properties.Count);
        Assert.False(f.Run(() => PlayerPrefs.HasKey("utm_source")));
    }
}
