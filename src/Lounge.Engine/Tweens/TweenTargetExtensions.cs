namespace Lounge.Engine.Tweens;

/// <summary>Group operations on the tweens whose target is an object.</summary>
public static class TweenTargetExtensions
{
    /// <summary>Kills the tweens targeting this object; returns how many.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    /// <summary>Completes the tweens targeting this object; returns how many.</summary>
    public static int DOComplete(this EngineObject target) => Tween.Complete(target);
}
