namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Screen-update types (host to phone, up to 10007 and 10014) and game-event ids (phone to host, 10008 to 10013).</summary>
public enum PunchlineEventsEnum
{
    SetupClientScreen = 10000,
    ServerSetClientGamePhase = 10001,
    ServerAddNormalRoundQuestion = 10002,
    ServerSetNormalRoundVoteOptions = 10003,
    ServerAddBonusRoundQuestion = 10004,
    ServerSetBonusRoundVoteOptionsQuestion = 10005,
    ServerSetBonusRoundVoteOptionsAnswer = 10006,
    ServerEndClientInteraction = 10007,
    ClientSendNormalRoundAnswer = 10008,
    ClientSendBonusRoundQuestion = 10009,
    ClientSendBonusRoundAnswer = 10010,
    ClientVoteNormalRoundQuestion = 10011,
    ClientVoteBonusRoundQuestion = 10012,
    ClientVoteBonusRoundAnswer = 10013,
    ServerUpdateTimerStatus = 10014,
}
