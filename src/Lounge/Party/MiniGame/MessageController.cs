namespace Lounge.Party.MiniGame;

/// <summary>The host's game-message queue: game state, players joining and leaving, leave and restart.</summary>
public sealed class MessageController : GameMessageQueueController<MessageController>
{
    protected override bool StopsWhenCleared => true;

    /// <summary>Empties the queue and forgets the current message.</summary>
    public void ClearMessages() => ClearQueue();
}
