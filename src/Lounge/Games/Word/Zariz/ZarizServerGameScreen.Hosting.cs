/*
 * Ties the screen to the host's message queue: Start subscribes before calling OnShown, and
 * OnDestroy unsubscribes before OnDestroyed.
 */
using Lounge.Party.MiniGame;

namespace Lounge.Games.Word.Zariz;

// Until the in-game screen base lands: the screen follows the host queue itself.
public sealed partial class ZarizServerGameScreen
{
    private GameMessageDelegate? _onMessage;
    private MessageController? _queue;

    protected override void Awake() => OnCreated();

    protected override void Start()
    {
        _queue = MessageController.DoesInstanceExist();
        _onMessage = OnGameMessage;
        if (_queue is not null) _queue.OnGameMessage += _onMessage;
        OnShown();
    }

    protected override void OnDestroy()
    {
        // The queue may be absent or destroyed before the screen, so it is checked before
        // detaching.
        if (_queue is { } queue && IsAlive(queue) && _onMessage is not null) queue.OnGameMessage -= _onMessage;
        OnDestroyed();
    }
}
