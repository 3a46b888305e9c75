using Lounge.Engine;

namespace Lounge.Platform.CrashReports;

/// <summary>
/// The platform's forced fatal crash, to test crash reporting: the crash report of the current device is written,
/// then the process ends at once (no shutdown steps run). Tests replace the ending.
/// </summary>
public static class ForcedCrash
{
    private static readonly DeviceLocal<Action<string>?> s_terminate = new();

    /// <summary>How the process ends; <see cref="Environment.FailFast(string)"/> unless replaced on this device.</summary>
    public static Action<string> Terminate
    {
        get => s_terminate.Value ?? Environment.FailFast;
        set => s_terminate.Value = value;
    }

    public static void Crash(string reason)
    {
        var exception = new ForcedCrashException(reason);
        CrashReporter.Current.WriteReport(exception);
        Terminate(reason);
    }
}
