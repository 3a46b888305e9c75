/*
 * Numbers the queued messages so that listeners can tell them apart through the plain integer that
 * GetMessageKind returns.
 */
namespace Lounge.Party.MiniGame.Messages;

/// <summary>The kind of a queued game message.</summary>
public enum GameMessageKind
{
    /// <summary>
    /// Zero is a real kind here, so a defaulted value reads as GameInitializing, not as none.
    /// </summary>
    GameInitializing = 0,
    GameSetup = 1,
    GameStartRequest = 2,
    GameIntro = 3,
    RoundStartTransition = 4,
    RoundStart = 5,
    RoundFinishTransition = 6,
    RoundFinish = 7,
    GameFinishTransition = 8,
    GameFinish = 9,
    UserScoreUpdate = 100,
    AnswerResultFeedback = 101,
    CharacterSelected = 102,
    OpenScreen = 103,
    CloseScreen = 104,
    OpenLeaderController = 105,
    ServerLeaveGame = 106,
    ServerRestartGame = 107,
    UpdateScreen = 108,
    PlayerJoin = 109,
    PlayerLeave = 110,
    PlayerWon = 111,
}
