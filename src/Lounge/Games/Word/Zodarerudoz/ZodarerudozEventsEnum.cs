namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>Screen updates from the host (10000 to 10004) and game events from phones (10005 to 10007).</summary>
public enum ZodarerudozEventsEnum
{
    SetupClientScreen = 10000,
    SetClientGamePhase = 10001,
    SetClientAsGuesser = 10002,
    SetClientAsNarrator = 10003,
    SetClientGuessResults = 10004,
    ClientConfirmedNarratorStatus = 10005,
    ClientGuessCoordinate = 10006,
    ClientNarratorStartGuessing = 10007,
}
