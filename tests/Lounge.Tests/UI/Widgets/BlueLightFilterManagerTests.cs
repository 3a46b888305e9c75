/*
 * Checks when the blue light filter manager considers the filter due, how strong it is, and how
 * the stored user choice overrides that. A rig runs the manager on a simulated device whose wall
 * clock is a chosen time of day plus the harness clock, so advancing the harness moves the evening
 * along. Manager and preference calls go through the device's Run, while the clock is advanced
 * between those calls. The clock and the stored choice must be in place before the manager is
 * initialised.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.TestSupport;
using Lounge.UI.Widgets;

namespace Lounge.Tests.UI.Widgets;

public sealed class BlueLightFilterManagerTests
{
    /// <summary>A local wall clock at a fixed time of day that moves with the harness clock.</summary>
    private sealed class TimeOfDay(ManualClock clock, int hour, int minute) : TimeProvider
    {
        /// <summary>
        /// Offset from midnight; the harness seconds are added to it on each reading.
        /// </summary>
        public TimeSpan Start { get; set; } = new(hour, minute, 0);
        /// <summary>
        /// Pinning local time to UTC keeps the hour thresholds independent of the time zone of the
        /// machine running the tests.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero) + Start + TimeSpan.FromSeconds(clock.Now);
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The provider and the preference are set before InitManager so that its first evaluation
        /// sees them. The activation handler is also attached first, so a change raised during
        /// initialisation would be counted. Leaving storedChoice null leaves the preference absent,
        /// which is a different case from storing 0 or 1.
        /// </summary>
        public Rig(int hour, int minute, int? storedChoice = null)
        {
            Device = Harness.AddDevice("host");
            Clock = new TimeOfDay(Harness.Clock, hour, minute);
            Device.Run(() =>
            {
                DeviceClock.Provider = Clock;
                if (storedChoice is { } stored) PlayerPrefs.SetInt(BlueLightFilterManager.PrefsKey, stored);
                Controller = new GameObject("managers").AddComponent<ManagerController>();
                Manager = DataAsset.Create<BlueLightFilterManager>();
                Manager.EvtBlueLightFilterActivationStatusChanged += () => ActivationChanges++;
                Manager.InitManager(Controller);
            });
        }

        public DeviceHarness Harness { get; } = new(seed: 126);
        public TestDevice Device { get; }
        public TimeOfDay Clock { get; }
        public ManagerController Controller { get; private set; } = null!;
        public BlueLightFilterManager Manager { get; private set; } = null!;
        public int ActivationChanges { get; private set; }

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// Strength rises from 0 at 18:00 to 1 at 21:00 and falls from 1 at 5:00 to 0 at 8:00. So 19:30
    /// is 1.5 of 3 hours, or 0.5, and 6:30 is halfway down. Both ends are inclusive: 18:00 and 8:00
    /// count as due with zero weight, while 17:59 and 8:01 do not.
    /// </summary>
    [Theory]
    [InlineData(19, 30, true, 0.5f)]
    [InlineData(6, 30, true, 0.5f)]
    [InlineData(12, 0, false, 0f)]
    [InlineData(8, 0, true, 0f)]
    [InlineData(18, 0, true, 0f)]
    [InlineData(21, 0, true, 1f)]
    [InlineData(23, 45, true, 1f)]
    [InlineData(2, 0, true, 1f)]
    [InlineData(5, 0, true, 1f)]
    [InlineData(8, 1, false, 0f)]
    [InlineData(17, 59, false, 0f)]
    public void The_filter_is_due_from_the_evening_to_the_morning_with_a_three_hour_ramp(int hour, int minute, bool due, float weight)
    {
        using var rig = new Rig(hour, minute);
        rig.Device.Run(() =>
        {
            Assert.Equal(due, rig.Manager.IsActive);
            Assert.Equal(weight, rig.Manager.EffectWeight, 3);
        });
    }

    [Fact]
    public void The_time_is_sampled_once_a_minute_so_the_evening_is_noticed_up_to_sixty_seconds_late()
    {
        using var rig = new Rig(17, 59);
        rig.Device.Run(() => Assert.False(rig.Manager.IsActive));
        // The clock reads 17:59:59, still before the evening. Two seconds more reach 18:00:01 and
        // pass the one-minute mark since initialisation, so a new sample finds the filter due.
        rig.Harness.AdvanceSeconds(59);
        rig.Device.Run(() => Assert.False(rig.Manager.IsActive));
        rig.Harness.AdvanceSeconds(2);
        rig.Device.Run(() =>
        {
            Assert.True(rig.Manager.IsActive);
            Assert.Equal(0f, rig.Manager.EffectWeight, 3);
        });
        Assert.Equal(1, rig.ActivationChanges);
        // Ninety minutes later it is about 19:30, the middle of the ramp. One decimal of tolerance
        // absorbs the extra second and the sampling delay.
        rig.Harness.AdvanceSeconds(90 * 60);
        rig.Device.Run(() => Assert.Equal(0.5f, rig.Manager.EffectWeight, 1));
    }

    [Fact]
    public void With_the_users_choice_off_the_filter_is_never_active_though_its_due_state_and_event_still_follow_the_clock()
    {
        using var rig = new Rig(17, 59, storedChoice: 0);
        rig.Device.Run(() => Assert.False(rig.Manager.EnableBlueLightFilter));
        // At 18:01 the filter has become due. The event is raised once even though the user's
        // choice keeps IsActive false and the weight at 0.
        rig.Harness.AdvanceSeconds(2 * 60);
        rig.Device.Run(() =>
        {
            Assert.False(rig.Manager.IsActive);
            Assert.Equal(0f, rig.Manager.EffectWeight);
        });
        Assert.Equal(1, rig.ActivationChanges);
        // No time passes between the two calls, so IsActive combines the choice with the due state
        // already known and does not wait for the next sample.
        rig.Device.Run(() => rig.Manager.EnableBlueLightFilter = true);
        rig.Device.Run(() => Assert.True(rig.Manager.IsActive));
    }

    [Fact]
    public void A_device_without_the_preference_allows_the_filter_and_setting_the_same_choice_writes_nothing_but_still_reports_it()
    {
        using var rig = new Rig(12, 0);
        var reported = new List<bool>();
        rig.Device.Run(() =>
        {
            Assert.True(rig.Manager.EnableBlueLightFilter);
            Assert.False(PlayerPrefs.HasKey(BlueLightFilterManager.PrefsKey));
            rig.Manager.EvtBlueLightFilterStatusChanged.AddListener(reported.Add);
            // The absent preference already reads as true, so assigning true leaves the key
            // unwritten but still notifies the listener.
            rig.Manager.EnableBlueLightFilter = true;
            Assert.False(PlayerPrefs.HasKey(BlueLightFilterManager.PrefsKey));
            rig.Manager.EnableBlueLightFilter = false;
            // The fallback of -1 separates a stored 0 from a missing key.
            Assert.Equal(0, PlayerPrefs.GetInt(BlueLightFilterManager.PrefsKey, -1));
        });
        Assert.Equal([true, false], reported);
        Assert.True(BlueLightFilterManager.IsBlueLightFilterSupported());
    }
}
