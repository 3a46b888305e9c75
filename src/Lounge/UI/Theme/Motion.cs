using Lounge.Engine.Tweens;

namespace Lounge.UI.Theme;

/// <summary>Timings and eases of interface motion, in seconds of unscaled time.</summary>
public static class Motion
{
    /// <summary>Screen and panel transitions.</summary>
    public const float Transition = 0.2f;
    public const Ease TransitionEase = Ease.OutCubic;

    /// <summary>A press pops the control up by this factor and back.</summary>
    public const float PressScale = 1.08f;
    public const float PressDuration = 0.14f;

    /// <summary>Focus scales a control up by this factor.</summary>
    public const float FocusScale = 1.05f;
    public const float FocusDuration = 0.15f;

    /// <summary>List items enter one after another, this far apart.</summary>
    public const float ListStagger = 0.04f;
}
