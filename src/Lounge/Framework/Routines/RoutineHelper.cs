using System.Collections;
using Lounge.Engine;

using Lounge.Framework.Core;
namespace Lounge.Framework.Routines;

/// <summary>The routine host of code without a scene object of its own, so its routines outlive the caller.</summary>
public sealed class RoutineHelper : SingletonBehaviour<RoutineHelper>
{
    /// <summary>Starts the routine on the host; without a host (warned by the lookup) returns null and runs nothing.</summary>
    public static Routine? StartRoutineStatic(IEnumerator routine)
    {
        var host = Instance;
        return host is null ? null : host.StartRoutine(routine);
    }
}
