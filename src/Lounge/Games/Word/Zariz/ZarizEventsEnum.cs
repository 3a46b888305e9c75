namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's game events; all but <see cref="CardSelected"/> go from the host to phones as screen updates.</summary>
public enum ZarizEventsEnum
{
    SetPlayerCards = 10000,
    ShowPlayerCards = 10001,
    HidePlayerCards = 10002,
    CardSelected = 10003,
    PlayerCorrectAnswer = 10004,
    HideRoundResults = 10005,
}
