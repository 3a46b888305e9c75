/*
 * Wraps the wire payload of a screen update as a game message, fixed at construction and told
 * apart by its kind number.
 */
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>Phone: the host updates the open screen.</summary>
public sealed class UpdateScreenMsg : GameMessage
{
    public UpdateScreenMsg(UpdateScreenNetMessage updateScreenNetData)
    {
        UpdateScreenNetData = updateScreenNetData;
    }

    public UpdateScreenNetMessage UpdateScreenNetData { get; }

    public override int GetMessageKind() => (int)GameMessageKind.UpdateScreen;
}
