namespace Lounge.Engine.Tweens;

/// <summary>How a tween's progress maps to its value. <see cref="Flash"/> swings between start and end.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InExpo,
    OutExpo,
    InBack,
    OutBack,
    InOutBack,
    OutElastic,
    OutBounce,
    OutCirc,
    Flash,
}
