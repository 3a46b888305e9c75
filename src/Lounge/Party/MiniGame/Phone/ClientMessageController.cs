namespace Lounge.Party.MiniGame.Phone;

/// <summary>The phone's game-message queue: the host's orders to open, update and close screens.</summary>
public sealed class ClientMessageController : GameMessageQueueController<ClientMessageController>
{
    protected override bool StopsWhenCleared => false;
}
