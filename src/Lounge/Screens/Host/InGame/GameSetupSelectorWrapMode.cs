namespace Lounge.Screens.Host.InGame;

/// <summary>What stepping past either end of a selector's list does.</summary>
public enum GameSetupSelectorWrapMode
{
    /// <summary>One step around: past the last comes the first and before the first the last.</summary>
    Wrap = 0,

    /// <summary>The ends hold; the button towards a held end cannot act.</summary>
    Saturate = 1,
}
