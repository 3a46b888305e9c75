/*
 * Gives listeners a message to lock while an introduction plays; the configuration is stored
 * unchecked and may be null.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The game's introduction.</summary>
public sealed class GameIntroMsg : GameMessage
{
    public GameIntroMsg(MiniGameConfiguration? gameConfiguration)
    {
        GameConfiguration = gameConfiguration;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public override int GetMessageKind() => (int)GameMessageKind.GameIntro;
}
