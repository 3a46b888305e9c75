using Lounge.Engine;

namespace Lounge.Tests.Services;

/// <summary>A UTC wall clock that moves with the harness's manual clock, so stamps taken in later frames are later.</summary>
internal sealed class ClockUtcTime(ManualClock clock) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Extra time added to the clock's, to stamp a side as older or newer.</summary>
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromSeconds(clock.Now) + Offset;
}
