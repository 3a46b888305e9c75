namespace Lounge.Engine.Tweens;

/// <summary>Which frame step moves a tween: after the components' Update, or after their LateUpdate.</summary>
public enum TweenUpdateType
{
    Normal,
    Late,
}
