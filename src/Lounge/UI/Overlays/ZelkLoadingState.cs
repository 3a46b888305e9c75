namespace Lounge.UI.Overlays;

/// <summary>When a load happened, as the requesters of a loading overlay tell it.</summary>
public enum ZelkLoadingState
{
    Unknown = 0,
    FirstRun = 1,
    ColdStart = 2,
    WarmStart = 3,
    HotStart = 4,
    InterLevel = 5,
}
