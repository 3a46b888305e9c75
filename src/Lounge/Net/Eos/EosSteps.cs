using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Net.Eos;

/// <summary>
/// What the login steps share: where their routines run when started on their own, and the wait for an answer with
/// a time-out. Inside a login the steps run inline in the login's routine, so an answer or a time-out is seen in the
/// frame it happens in rather than a frame later for every step that waits on another.
/// </summary>
internal static class EosSteps
{
    public const string NoManagerError = "[{0}] There is no EOS manager to run the login on.";
    public const string NoInterfaceError = "[{0}] The EOS {1} interface is not available: the platform did not start.";

    /// <summary>Starts a step on the device's manager; null (with an error) when there is none or nothing to wait for.</summary>
    public static Routine? Start(string step, IEnumerator? routine)
    {
        if (routine is null) return null;
        if (ZelkEOS.GetManager() is { } manager && EngineObject.IsAlive(manager)) return manager.StartRoutine(routine);
        Log.Error(NoManagerError, step);
        return null;
    }

    public static void LogNoInterface(string step, string what) => Log.Error(NoInterfaceError, step, what);

    /// <summary>The deadline of a wait issued now: the game clock (scaled time) plus the time-out.</summary>
    public static double Deadline(float timeout) => Time.ScaledTime + timeout;

    /// <summary>
    /// Waits one frame at a time until <paramref name="answered"/> holds, or until the game clock is past
    /// <paramref name="deadline"/>, when <paramref name="timedOut"/> stores the failure.
    /// </summary>
    public static IEnumerator WaitForAnswer(Func<bool> answered, Action timedOut, double deadline)
    {
        while (!answered())
        {
            if (Time.ScaledTime > deadline)
            {
                timedOut();
                yield break;
            }
            yield return null;
        }
    }
}
