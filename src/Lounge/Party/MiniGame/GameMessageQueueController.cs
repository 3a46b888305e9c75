using Lounge.Framework.Core;

namespace Lounge.Party.MiniGame;

/// <summary>
/// A game-message queue, pumped once per frame: messages go one after another to the high, normal and low
/// listeners until the current message is locked or the queue is empty. The host's and the phone's queues are
/// the two singletons on this base.
/// </summary>
public abstract class GameMessageQueueController<T> : SingletonBehaviour<T> where T : GameMessageQueueController<T>
{
    private readonly LinkedList<GameMessage> _messageQueue = new();
    private GameMessage? _currentMessage;

    /// <summary>Called first for each message.</summary>
    public event GameMessageDelegate? OnMessageHighPriority;

    /// <summary>Called second for each message.</summary>
    public event GameMessageDelegate? OnGameMessage;

    /// <summary>Called last for each message.</summary>
    public event GameMessageDelegate? OnGameMessageLowPriority;

    /// <summary>The message taken last; it stays current after its dispatch until the next is taken.</summary>
    public GameMessage? CurrentMessage => _currentMessage;

    public int PendingCount => _messageQueue.Count;

    /// <summary>Whether a listener that empties the queue ends the pass (the host's queue can be cleared).</summary>
    protected abstract bool StopsWhenCleared { get; }

    /// <summary>Appends the message, or puts it at the head of the queue.</summary>
    public void AddMessage(GameMessage message, bool addAsFirst = false)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (addAsFirst) _messageQueue.AddFirst(message);
        else _messageQueue.AddLast(message);
    }

    protected void ClearQueue()
    {
        _messageQueue.Clear();
        _currentMessage = null;
    }

    protected override void Update() => Pump();

    /// <summary>One pass: dispatches messages until the current one is locked or none is left.</summary>
    internal void Pump()
    {
        while (true)
        {
            if (_currentMessage is not null && _currentMessage.IsLocked()) return;
            var head = _messageQueue.First;
            if (head is null) return;
            _messageQueue.RemoveFirst();
            var message = head.Value;
            _currentMessage = message;
            OnMessageHighPriority?.Invoke(message);
            if (StopsWhenCleared && _currentMessage is null) return;
            OnGameMessage?.Invoke(message);
            if (StopsWhenCleared && _currentMessage is null) return;
            OnGameMessageLowPriority?.Invoke(message);
            if (StopsWhenCleared && _currentMessage is null) return;
            message.TriggerOnProcessedEvent();
        }
    }
}
