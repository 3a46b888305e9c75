using Lounge.Engine;

namespace Lounge.Platform.LocalCloud;

/// <summary>Brings a stand-in's answer to the calling device's main thread, never inside the call.</summary>
public static class DeferredAnswer
{
    /// <summary>
    /// Runs <paramref name="answer"/> on the device current now, in a later frame, once
    /// <paramref name="latencySeconds"/> of its unscaled time have passed and while <paramref name="holdWhile"/>
    /// (when given) no longer holds.
    /// </summary>
    public static void Post(double latencySeconds, Action answer, Func<bool>? holdWhile = null)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var runtime = DeviceRuntime.CurrentOrThrow;
        var time = runtime.Time;
        var due = time.RealtimeSinceStartup + Math.Max(0, latencySeconds);
        var dispatcher = runtime.Dispatcher;

        void Attempt()
        {
            // Frame-start time: an answer due mid-frame waits for the next frame, like a polled SDK callback.
            if (time.UnscaledTime + 1e-9 < due || (holdWhile is not null && holdWhile())) dispatcher.Post(Attempt);
            else answer();
        }

        dispatcher.Post(Attempt);
    }
}
