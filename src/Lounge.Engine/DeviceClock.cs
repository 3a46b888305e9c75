namespace Lounge.Engine;

/// <summary>
/// The current device's wall clock, in the device's local time zone: the machine's clock in the app, one a test sets
/// (to an hour of the day) in tests. Frame timing never reads it; it serves what follows the time of day.
/// </summary>
public static class DeviceClock
{
    private static readonly DeviceLocal<TimeProvider> s_provider = new(static () => TimeProvider.System);

    public static TimeProvider Provider
    {
        get => s_provider.Value;
        set => s_provider.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The local date and time now.</summary>
    public static DateTimeOffset LocalNow => s_provider.Value.GetLocalNow();
}
