using System.Globalization;

namespace Lounge.Engine;

/// <summary>
/// The current device's wall clock, in the device's local time zone: the machine's clock in the app, one a test sets
/// (to an hour of the day) in tests. Frame timing never reads it; it serves what follows the time of day.
/// </summary>
public static class DeviceClock
{
    /// <summary>"HH:MM": the time of day a process starts at instead of the machine's, for runs that must not depend on the hour.</summary>
    public const string TimeOfDayVariable = "LOUNGE_TIME_OF_DAY";

    private static readonly DeviceLocal<TimeProvider> s_provider = new(static () => AtTimeOfDay(Environment.GetEnvironmentVariable(TimeOfDayVariable)) ?? TimeProvider.System);

    public static TimeProvider Provider
    {
        get => s_provider.Value;
        set => s_provider.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The local date and time now.</summary>
    public static DateTimeOffset LocalNow => s_provider.Value.GetLocalNow();

    /// <summary>A clock that reads the given time of day ("HH:MM") now and runs on with the machine's; null when the text is not one.</summary>
    internal static TimeProvider? AtTimeOfDay(string? text) =>
        TimeSpan.TryParseExact(text, @"hh\:mm", CultureInfo.InvariantCulture, out var time) && time < TimeSpan.FromDays(1) ? new TimeOfDayClock(time) : null;

    private sealed class TimeOfDayClock(TimeSpan timeOfDay) : TimeProvider
    {
        private readonly DateTimeOffset _origin = System.GetUtcNow();
        private readonly DateTimeOffset _start = new DateTimeOffset(System.GetUtcNow().UtcDateTime.Date, TimeSpan.Zero) + timeOfDay;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => _start + (System.GetUtcNow() - _origin);
    }
}
