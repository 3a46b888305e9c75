using System.Collections;
using Lounge.Engine;

namespace Lounge.Net;

/// <summary>Routines that report their exception instead of losing it, and a delayed call.</summary>
public static class RoutineUtils
{
    /// <summary>Runs the routine on the owner; the completion gets its exception, or null when it ended normally.</summary>
    public static Routine StartThrowingRoutine(Behaviour owner, IEnumerator routine, Action<Exception?> completion) =>
        owner.StartRoutine(RunThrowingIterator(routine, completion));

    /// <summary>Steps the inner routine once per step of its own and passes on what it waits for.</summary>
    public static IEnumerator RunThrowingIterator(IEnumerator routine, Action<Exception?> completion)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(completion);
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                completion(e);
                yield break;
            }
            yield return current;
        }
        completion(null);
    }

    public static Routine StartWaitAndExecute(Behaviour owner, float seconds, Action? callback) =>
        owner.StartRoutine(RunWaitAndExecute(seconds, callback));

    /// <summary>0 seconds or less waits for the end of this frame; otherwise that many seconds of scaled time.</summary>
    public static IEnumerator RunWaitAndExecute(float seconds, Action? callback)
    {
        if (seconds <= 0) yield return new WaitForEndOfFrame();
        else yield return new WaitForSeconds(seconds);
        callback?.Invoke();
    }
}
