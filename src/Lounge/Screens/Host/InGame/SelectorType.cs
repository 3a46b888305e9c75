namespace Lounge.Screens.Host.InGame;

/// <summary>The kind of a <see cref="GameSetupSelectorUI"/>: an on/off switch, a numeric range or a list of texts.</summary>
public enum SelectorType
{
    Switch = 0,
    Range = 1,
    Custom = 2,
}
