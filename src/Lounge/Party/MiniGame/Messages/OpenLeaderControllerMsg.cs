/*
 * Puts the order to open the leader controller into queue order, so a lock on an earlier message
 * delays it; the payload passes through unchanged.
 */
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>Phone: the host orders the leader controller opened.</summary>
public sealed class OpenLeaderControllerMsg : GameMessage
{
    public OpenLeaderControllerMsg(OpenLeaderControllerNetMessage openLeaderControllerNetData)
    {
        OpenLeaderControllerNetData = openLeaderControllerNetData;
    }

    public OpenLeaderControllerNetMessage OpenLeaderControllerNetData { get; }

    public override int GetMessageKind() => (int)GameMessageKind.OpenLeaderController;
}
