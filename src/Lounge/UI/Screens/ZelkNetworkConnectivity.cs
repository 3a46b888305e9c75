namespace Lounge.UI.Screens;

/// <summary>The network a load went over.</summary>
public enum ZelkNetworkConnectivity
{
    Unknown = 0,
    Wifi = 1,
    CellularNetwork = 2,
}
