namespace Lounge.Engine.Tweens;

/// <summary>Chained settings of a tween; each returns the tween itself. Set them right after creating it.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween => SetEaseCore(tween, ease, float.NaN, float.NaN);

    /// <summary>With the overshoot of the back eases, the amplitude of the elastic one or the swings of the flash.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween =>
        SetEaseCore(tween, ease, overshootOrAmplitude, float.NaN);

    /// <summary>With the amplitude and period of the elastic ease.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween =>
        SetEaseCore(tween, ease, amplitude, period);

    /// <summary>A custom curve from progress 0..1 to eased progress (0 at the start, 1 at the end).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.Curve = curve;
        return tween;
    }

    private static T SetEaseCore<T>(T tween, Ease ease, float overshoot, float period) where T : Tween
    {
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        tween.Period = period;
        tween.Curve = null;
        return tween;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before starting; ignored once it has started.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.SetDelayCore(delay);
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1 for endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled time (on while the time scale is 0) or on scaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, TweenUpdateType updateType, bool unscaled = false) where T : Tween
    {
        tween.UpdateType = updateType;
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween animates: killed together by target, and killed silently when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Rounds the written values to whole numbers.</summary>
    public static T SetSnapping<T>(this T tween, bool snapping) where T : Tweener
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Runs once, when the tween first starts (after its delay). Replaces an earlier callback.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Runs after every step that moved the tween. Replaces an earlier callback.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end; never for a killed tween. Null removes it.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }
}
