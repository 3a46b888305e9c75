namespace Lounge.Framework.Runtime;

/// <summary>The haptic patterns a control or dialog can ask for.</summary>
public enum HapticFeedbackType
{
    SelectionChange = 0,
    ImpactLight = 1,
    ImpactMedium = 2,
    ImpactHeavy = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
    None = 7,
    DefaultVibration = 8,
    ImpactRigid = 9,
    ImpactSoft = 10,
}
