using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.MiniGame;

/// <summary>
/// A game-message queue, pumped once per frame: messages go one after another to the high, normal and low
/// listeners until the current message is locked or the queue is empty. The host's and the phone's queues are
/// the two singletons on this base.
/// </summary>
/// <remarks>
/// A listener that throws is logged and the next listener runs, so one broken screen cannot stall the stream.
/// A lock whose owner is a destroyed engine object counts as released, so a screen destroyed while it held the
/// queue never freezes it. Listener lists are copied on change and queue nodes are reused, so a pass allocates
/// nothing.
/// </remarks>
public abstract class GameMessageQueueController<T> : SingletonBehaviour<T> where T : GameMessageQueueController<T>
{
    public const string ListenerExceptionError = "[{0}.Pump] A listener of {1} failed: {2}";

    private readonly LinkedList<GameMessage> _messageQueue = new();
    private readonly Stack<LinkedListNode<GameMessage>> _freeNodes = new();
    private GameMessageDelegate[] _high = [];
    private GameMessageDelegate[] _normal = [];
    private GameMessageDelegate[] _low = [];
    private GameMessage? _currentMessage;

    /// <summary>Called first for each message.</summary>
    public event GameMessageDelegate? OnMessageHighPriority
    {
        add => Add(ref _high, value);
        remove => Remove(ref _high, value);
    }

    /// <summary>Called second for each message.</summary>
    public event GameMessageDelegate? OnGameMessage
    {
        add => Add(ref _normal, value);
        remove => Remove(ref _normal, value);
    }

    /// <summary>Called last for each message.</summary>
    public event GameMessageDelegate? OnGameMessageLowPriority
    {
        add => Add(ref _low, value);
        remove => Remove(ref _low, value);
    }

    /// <summary>The message taken last; it stays current after its dispatch until the next is taken.</summary>
    public GameMessage? CurrentMessage => _currentMessage;

    public int PendingCount => _messageQueue.Count;

    /// <summary>The message that would be taken next, or none.</summary>
    internal GameMessage? Peek() => _messageQueue.First?.Value;

    /// <summary>Whether a listener that empties the queue ends the pass (the host's queue can be cleared).</summary>
    protected abstract bool StopsWhenCleared { get; }

    /// <summary>Appends the message, or puts it at the head of the queue.</summary>
    public void AddMessage(GameMessage message, bool addAsFirst = false)
    {
        ArgumentNullException.ThrowIfNull(message);
        var node = _freeNodes.Count > 0 ? _freeNodes.Pop() : new LinkedListNode<GameMessage>(message);
        node.Value = message;
        if (addAsFirst) _messageQueue.AddFirst(node);
        else _messageQueue.AddLast(node);
    }

    protected void ClearQueue()
    {
        while (_messageQueue.First is { } node)
        {
            _messageQueue.RemoveFirst();
            Recycle(node);
        }
        _currentMessage = null;
    }

    protected override void Update() => Pump();

    /// <summary>One pass: dispatches messages until the current one is locked or none is left.</summary>
    internal void Pump()
    {
        while (true)
        {
            if (_currentMessage is not null && IsHeld(_currentMessage)) return;
            var head = _messageQueue.First;
            if (head is null) return;
            _messageQueue.RemoveFirst();
            var message = head.Value;
            Recycle(head);
            _currentMessage = message;
            Dispatch(_high, message);
            if (StopsWhenCleared && _currentMessage is null) return;
            Dispatch(_normal, message);
            if (StopsWhenCleared && _currentMessage is null) return;
            Dispatch(_low, message);
            if (StopsWhenCleared && _currentMessage is null) return;
            message.TriggerOnProcessedEvent();
        }
    }

    private static bool IsHeld(GameMessage message)
    {
        if (!message.IsLocked()) return false;
        message.ReleaseDestroyedOwners();
        return message.IsLocked();
    }

    private void Dispatch(GameMessageDelegate[] listeners, GameMessage message)
    {
        // The array is replaced, never changed, when a listener subscribes or leaves during the dispatch.
        foreach (var listener in listeners)
        {
            try
            {
                listener(message);
            }
            catch (Exception e)
            {
                Log.Error(ListenerExceptionError, typeof(T).Name, message.GetType().Name, e);
            }
        }
    }

    private void Recycle(LinkedListNode<GameMessage> node)
    {
        node.Value = null!;
        _freeNodes.Push(node);
    }

    private static void Add(ref GameMessageDelegate[] list, GameMessageDelegate? listener)
    {
        if (listener is null) return;
        var copy = new GameMessageDelegate[list.Length + 1];
        list.CopyTo(copy, 0);
        copy[^1] = listener;
        list = copy;
    }

    private static void Remove(ref GameMessageDelegate[] list, GameMessageDelegate? listener)
    {
        if (listener is null) return;
        // The last subscription goes first, as with a multicast delegate.
        var index = Array.LastIndexOf(list, listener);
        if (index < 0) return;
        var copy = new GameMessageDelegate[list.Length - 1];
        Array.Copy(list, 0, copy, 0, index);
        Array.Copy(list, index + 1, copy, index, list.Length - index - 1);
        list = copy;
    }
}
