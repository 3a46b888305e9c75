using System.Collections;

namespace Lounge.Engine;

/// <summary>The routines of one device, resumed once per frame after Update and again at the end of the frame.</summary>
internal sealed class RoutineScheduler(DeviceTime time)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = Routine.Create(owner, body);
        (owner.Routines ??= []).Add(routine);
        _routines.Add(routine);
        routine.Step(time);
        return routine;
    }

    public void RunFrame() => Run(endOfFrame: false);

    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Routines started during this pass took their first step already; they resume next time.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (endOfFrame ? !r.WaitsForEndOfFrame : r.LastStepFrame == time.FrameCount || !r.IsReady(time)) continue;
            r.Step(time);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
