using System.Numerics;

namespace Lounge.Engine.Tweens;

/// <summary>Creating tweens and acting on the current device's tweens as a group.</summary>
public abstract partial class Tween
{
    /// <summary>A tween of a value from its current reading (taken when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration);

    /// <summary>An empty sequence of the current device; fill it before its first step.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills the current device's tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenManager.Existing?.Kill(targetOrId, complete) ?? 0;
    }

    /// <summary>Kills every tween of the current device; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Existing?.Kill(null, complete) ?? 0;

    /// <summary>Completes the current device's tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenManager.Existing?.Complete(targetOrId) ?? 0;
    }

    /// <summary>Whether an active tween of the current device has this target or id.</summary>
    public static bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenManager.Existing?.IsTweening(targetOrId) ?? false;
    }

    /// <summary>Active top-level tweens and sequences of the current device.</summary>
    public static int ActiveCount => TweenManager.Existing?.ActiveCount ?? 0;
}
