namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>ZovoVuvaroru's game events between the host and the phones.</summary>
public enum ZovoVuvaroruEventsEnum
{
    /// <summary>Host to phone: the upgrade buttons are offered (true) or withdrawn (false).</summary>
    SetUpgradeChoiceAvailable = 10000,

    /// <summary>Phone to host: the chosen upgrade's option index.</summary>
    UpgradeOptionSelected = 10001,
}
