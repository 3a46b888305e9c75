using Lounge.Engine;

using Lounge.Framework.Extensions;
namespace Lounge.Framework.Core;

/// <summary>
/// Paused while at least one live requester is listed: time scale 0 while paused and 1 afterwards, applied at the
/// next per-frame step. <see cref="EvtApplicationPause"/> announces changes made through <see cref="PauseRequest"/>
/// and every pause or resume of the operating system.
/// </summary>
public sealed class PauseController : SingletonBehaviour<PauseController>
{
    private static readonly DeviceEvent<ApplicationPauseDelegate> s_evtApplicationPause = new();

    private readonly List<EngineObject> _pauseRequesters = [];
    private readonly List<int> _auxList = [];

    public static event ApplicationPauseDelegate EvtApplicationPause
    {
        add => s_evtApplicationPause.Add(value);
        remove => s_evtApplicationPause.Remove(value);
    }

    public bool isApplicationPaused => _pauseRequesters.Count > 0;

    public bool GetPauseStatus() => isApplicationPaused;

    public void PauseRequest(bool mustPause, EngineObject pauseRequester)
    {
        ArgumentNullException.ThrowIfNull(pauseRequester);
        var wasPaused = isApplicationPaused;
        if (mustPause)
        {
            if (IndexOf(pauseRequester) < 0) _pauseRequesters.Add(pauseRequester);
        }
        else
        {
            var index = IndexOf(pauseRequester);
            if (index >= 0) _pauseRequesters.RemoveAt(index);
        }
        if (wasPaused != isApplicationPaused) s_evtApplicationPause.Handler?.Invoke(isApplicationPaused);
    }

    // By reference: destroyed engine objects compare equal to each other.
    private int IndexOf(EngineObject requester) => _pauseRequesters.FindIndex(r => ReferenceEquals(r, requester));

    protected override void Update()
    {
        // A requester destroyed without releasing ends its pause silently.
        for (var i = 0; i < _pauseRequesters.Count; i++)
            if (!EngineObject.IsAlive(_pauseRequesters[i])) _auxList.Add(i);
        for (var i = _auxList.Count - 1; i >= 0; i--) _pauseRequesters.RemoveAt(_auxList[i]);
        _auxList.Clear();

        var stopped = Time.TimeScale.Approximately(0f);
        if (stopped && !isApplicationPaused) Time.TimeScale = 1f;
        else if (!stopped && isApplicationPaused) Time.TimeScale = 0f;
    }

    protected override void OnApplicationPause(bool paused) => s_evtApplicationPause.Handler?.Invoke(isApplicationPaused);
}
