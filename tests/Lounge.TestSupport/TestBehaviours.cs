using System.Collections;
using Lounge.Engine;

namespace Lounge.TestSupport;

/// <summary>A behaviour whose routine is given from outside, for tests that need a routine owner.</summary>
public sealed class RoutineHost : Behaviour
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}
