using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Common;

/// <summary>
/// On the host, while a game waits in its setup, the B key (released) adds a bot player, so a game can be played
/// with fewer phones than players.
/// </summary>
public sealed class BotJoinKey : Behaviour
{
    public const Key AddBotKey = Key.B;

    protected override void Update()
    {
        if (!Runtime.Input.WasKeyReleased(AddBotKey)) return;
        if (BaseMiniGameController.DoesInstanceExist() is not { State: MiniGameState.GameSetup }) return;
        if (BotPlayersController.DoesInstanceExist() is { } bots && bots.BotSlotAvailable()) bots.AddBotPlayer();
    }
}
