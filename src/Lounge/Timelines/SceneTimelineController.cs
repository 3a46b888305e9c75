using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;

namespace Lounge.Timelines;

/// <summary>
/// Whether the user may interact with the scene while its timelines run: two lists of interaction blockers, high and
/// low priority; interaction is free when both are empty. Every change of a list is announced through
/// <see cref="EvtCanInteractChanged"/>.
/// </summary>
public sealed class SceneTimelineController : SingletonBehaviour<SceneTimelineController>
{
    private static readonly DeviceEvent<CanInteractChangedDelegate> s_evtCanInteractChanged = new();

    private bool _isTimelinePlaying;
    private int _charactersTimelineIndex;
    private readonly Dictionary<int, PlayableDirector> _directors = [];

    public readonly LinkedList<Behaviour> HighPriorityInteractionBlockers = new();
    public readonly LinkedList<Behaviour> LowPriorityInteractionBlockers = new();

    /// <summary>Content-bound timeline events; nothing in the system raises them.</summary>
    public readonly TimelineEvent EvtPageTimelineInit = new();
    public readonly TimelineEvent EvtPageTimelineComplete = new();
    public readonly TimelineEvent EvtPageTimelinePause = new();

    public static event CanInteractChangedDelegate EvtCanInteractChanged
    {
        add => s_evtCanInteractChanged.Add(value);
        remove => s_evtCanInteractChanged.Remove(value);
    }

    public bool IsTimelinePlaying
    {
        get => _isTimelinePlaying;
        set => _isTimelinePlaying = value;
    }

    public int CurrentTimelineIndex => 0;

    public int CharactersTimelineIndex => _charactersTimelineIndex;

    /// <summary>Empty in this system: only the unused director registry would set it.</summary>
    public Future? CurrentTimelineFuture => null;

    public IReadOnlyDictionary<int, PlayableDirector> Directors => _directors;

    public bool CanInteract => HighPriorityInteractionBlockers.Count == 0 && LowPriorityInteractionBlockers.Count == 0;

    public bool IsHighPriorityInteractionFree() => HighPriorityInteractionBlockers.Count == 0;

    public bool IsLowPriorityInteractionFree() => LowPriorityInteractionBlockers.Count == 0;

    public void AddInteractionBlocker(Behaviour blocker, bool highPriority)
    {
        (highPriority ? HighPriorityInteractionBlockers : LowPriorityInteractionBlockers).AddLast(blocker);
        RaiseChanged();
    }

    /// <summary>Removes the first occurrence (nothing when absent); the change is announced either way.</summary>
    public void RemoveInteractionBlocker(Behaviour blocker, bool highPriority)
    {
        (highPriority ? HighPriorityInteractionBlockers : LowPriorityInteractionBlockers).Remove(blocker);
        RaiseChanged();
    }

    public void ChangeCharactersTimelineIndex() => _charactersTimelineIndex++;

    public bool TryGoToNextPage() => false;

    protected override void OnDestroy()
    {
        s_evtCanInteractChanged.Clear();
        HighPriorityInteractionBlockers.Clear();
        LowPriorityInteractionBlockers.Clear();
        base.OnDestroy();
    }

    private void RaiseChanged()
    {
        if (s_evtCanInteractChanged.Handler is { } handler) handler(CanInteract);
    }
}
