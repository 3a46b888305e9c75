namespace Lounge.Framework.Audio;

/// <summary>The fixed interface sounds that controls, dialogs and games ask for.</summary>
public enum InterfaceSoundKind
{
    None = 0,
    ChangeSelection = 1,
    DefaultClick = 2,
    StartGameClick = 3,
    Next = 4,
    Previous = 5,
    ChangeMiniGameSettings = 6,
    RandomClick = 7,
    Warning = 8,
    Pause = 9,
}
