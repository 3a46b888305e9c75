using Lounge.Engine;

namespace Lounge.Platform.Tests.LocalCloud;

/// <summary>UTC time that moves with a manual clock, so stored times and windows follow the test's frames.</summary>
public sealed class ClockTimeProvider(IClock clock) : TimeProvider
{
    public static readonly DateTimeOffset Start = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromSeconds(clock.Now);
}
