using System.Collections;
using Lounge.Engine;

namespace Lounge.Party.Utils;

/// <summary>The two routine operations for game code, the same as the network library's.</summary>
public static class RoutineUtils
{
    public static Routine StartWaitAndExecute(Behaviour owner, float seconds, Action? done) =>
        Net.RoutineUtils.StartWaitAndExecute(owner, seconds, done);

    public static Routine StartThrowingRoutine(Behaviour owner, IEnumerator routine, Action<Exception?> done) =>
        Net.RoutineUtils.StartThrowingRoutine(owner, routine, done);
}
