namespace Lounge.Games.Arena.Sumo;

/// <summary>Sumo's screen updates, host to phone; phones send Sumo no game events.</summary>
public enum SumoEventsEnum
{
    /// <summary>The ball's dash became ready or not: <see cref="Party.MiniGame.Payloads.ScreenDataBooleanPayload"/>.</summary>
    SetDashAvailableStatus = 10000,

    /// <summary>The ball's power-up became usable or was used: <see cref="SumoPowerUpPayload"/>.</summary>
    SetPowerUpAvailableStatus = 10001,
}
