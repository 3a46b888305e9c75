using System.Text;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>
/// One queued game message. Any listener may hold the queue on it with <see cref="AddLock"/> until its
/// presentation ends; the queue takes no further message while a lock is held.
/// </summary>
public abstract class GameMessage
{
    private List<object>? _messageQueueLocks;

    /// <summary>Raised by the queue right after all three listener lists have handled this message.</summary>
    public event Action? EvtOnGameEventProcessed;

    /// <summary>The kind, as an integer of <see cref="GameMessageKind"/>.</summary>
    public abstract int GetMessageKind();

    public virtual string GetEventDetails() => "Type: " + GetType().Name;

    /// <summary>Adds one lock of this owner; the same owner may lock more than once and then releases as often.</summary>
    public void AddLock(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        (_messageQueueLocks ??= []).Add(owner);
    }

    /// <summary>Removes the owner's first lock; an owner without a lock changes nothing.</summary>
    public void ReleaseLock(object owner) => _messageQueueLocks?.Remove(owner);

    public bool IsLocked() => _messageQueueLocks is { Count: > 0 };

    /// <summary>Drops the locks of owners that are destroyed engine objects; they can never release them.</summary>
    internal void ReleaseDestroyedOwners() =>
        _messageQueueLocks?.RemoveAll(static owner => owner is Lounge.Engine.EngineObject { IsDestroyed: true });

    public void TriggerOnProcessedEvent() => EvtOnGameEventProcessed?.Invoke();

    /// <summary>Each lock owner's class name followed by "; ", in lock order.</summary>
    public string GetMessageLocksStringList()
    {
        if (_messageQueueLocks is null) return "";
        var text = new StringBuilder();
        foreach (var owner in _messageQueueLocks) text.Append(owner.GetType().Name).Append("; ");
        return text.ToString();
    }
}
