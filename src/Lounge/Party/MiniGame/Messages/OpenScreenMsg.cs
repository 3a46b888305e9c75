/*
 * Wraps the open order's payload as a queued message of kind 103, so screens open in turn with the
 * other queued messages.
 */
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>Phone: the host orders a screen opened.</summary>
public sealed class OpenScreenMsg : GameMessage
{
    public OpenScreenMsg(OpenScreenNetMessage openScreenNetData)
    {
        OpenScreenNetData = openScreenNetData;
    }

    public OpenScreenNetMessage OpenScreenNetData { get; }

    public override int GetMessageKind() => (int)GameMessageKind.OpenScreen;
}
