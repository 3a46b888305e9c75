/*
 * Checks that a clock can be started from a 24-hour time with two-digit hour and minute, and that
 * null, empty or any other text gives null instead of a clock.
 */
using Lounge.Engine;

namespace Lounge.Engine.Tests;

public sealed class DeviceClockTests
{
    [Theory]
    [InlineData("12:00", 12, 0)]
    [InlineData("00:05", 0, 5)]
    [InlineData("23:59", 23, 59)]
    public void A_time_of_day_given_to_the_process_is_what_the_clock_reads_and_it_runs_on_from_there(string text, int hour, int minute)
    {
        var clock = DeviceClock.AtTimeOfDay(text)!;
        var now = clock.GetLocalNow();
        Assert.Equal((hour, minute), (now.Hour, now.Minute));
        // Gives the clock time to move on, as the next reading must be strictly later.
        Thread.Sleep(20);
        Assert.True(clock.GetLocalNow() > now);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("noon")]
    [InlineData("24:00")]
    [InlineData("7:30")]
    [InlineData("12:60")]
    public void Anything_else_leaves_the_machines_clock(string? text) => Assert.Null(DeviceClock.AtTimeOfDay(text));
}
