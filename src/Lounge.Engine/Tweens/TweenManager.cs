using Lounge.Engine.Logging;

namespace Lounge.Engine.Tweens;

/// <summary>
/// The tweens of one device: made on the device's first tween, it steps them in two frame hooks (after Update and
/// after LateUpdate). Tweens created during a frame start moving from the next frame's time on.
/// </summary>
internal sealed class TweenManager
{
    internal const string StepFailedLog = "[Tween] A tween failed in its step and was killed";

    private static readonly DeviceLocal<TweenManager?> s_manager = new();
    private static readonly Predicate<Tween> s_isGone = static t =>
    {
        if (!t.IsKilled && t.Parent is null) return false;
        t.Listed = false;
        return true;
    };

    private readonly DeviceRuntime _runtime;
    private readonly List<Tween> _tweens = new(64);
    private bool _dirty;

    private TweenManager(DeviceRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.AfterUpdate, () => Step(TweenUpdateType.Normal));
        runtime.AddFrameHook(FramePhase.AfterLateUpdate, () => Step(TweenUpdateType.Late));
    }

    internal static TweenManager For(DeviceRuntime runtime)
    {
        ref var manager = ref s_manager.For(runtime);
        return manager ??= new TweenManager(runtime);
    }

    /// <summary>The current device's manager, or null before its first tween.</summary>
    internal static TweenManager? Existing => s_manager.For(DeviceRuntime.CurrentOrThrow);

    internal int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var t in _tweens)
                if (!t.IsKilled && t.Parent is null) count++;
            return count;
        }
    }

    internal int FrameCount => _runtime.Time.FrameCount;

    internal void Add(Tween tween)
    {
        _tweens.Add(tween);
        tween.Listed = true;
    }

    internal void MarkDirty() => _dirty = true;

    private void Step(TweenUpdateType type)
    {
        var time = _runtime.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var frame = time.FrameCount;
        // Tweens added by callbacks during this pass wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null || tween.UpdateType != type) continue;
            if (tween.IsTargetDestroyed)
            {
                tween.KillSilently();
                continue;
            }
            var dt = tween.StartFrame == frame ? 0f : tween.IsUnscaled ? unscaled : scaled;
            try
            {
                tween.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(StepFailedLog, e);
                tween.KillSilently();
            }
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(s_isGone);
        }
    }

    /// <summary>Kills the matching top-level tweens (all with a null key).</summary>
    internal int Kill(object? targetOrId, bool complete)
    {
        var killed = 0;
        // Completions may start new tweens on the same target; those are not part of this kill.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!Matches(tween, targetOrId)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int Complete(object targetOrId)
    {
        var completed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!Matches(tween, targetOrId) || tween.IsInfinite) continue;
            tween.Complete();
            completed++;
        }
        return completed;
    }

    internal bool IsTweening(object targetOrId)
    {
        foreach (var tween in _tweens)
            if (Matches(tween, targetOrId)) return true;
        return false;
    }

    private static bool Matches(Tween tween, object? targetOrId)
    {
        if (tween.IsKilled || tween.Parent is not null) return false;
        if (targetOrId is null) return true;
        return ReferenceEquals(tween.Target, targetOrId) || (tween.Id is not null && tween.Id.Equals(targetOrId));
    }
}
