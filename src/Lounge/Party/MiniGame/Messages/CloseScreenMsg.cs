/*
 * Wraps the close order's payload so that it waits its turn in a game-message queue; listeners can
 * recognise it by kind 104.
 */
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>Phone: the host orders the screen closed.</summary>
public sealed class CloseScreenMsg : GameMessage
{
    public CloseScreenMsg(CloseScreenNetMessage closeScreenNetData)
    {
        CloseScreenNetData = closeScreenNetData;
    }

    public CloseScreenNetMessage CloseScreenNetData { get; }

    public override int GetMessageKind() => (int)GameMessageKind.CloseScreen;
}
