/*
 * Checks what happens when a tween ends early: by a plain kill, a completing kill, the loss of its
 * target, a kill by target or id, or a kill of everything. The tests count or log completion
 * callbacks and then run further frames, so that a late or repeated callback would show. Tweens
 * are created inside d.Run, which is also where the static queries and kills on Tween are called,
 * while a single tween is killed directly through its handle.
 */
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Tweens;

public sealed class TweenKillTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Getter and setter share one box, so a test can read the tweened value at any moment, and the
    /// linear ease makes it equal to the elapsed share of the duration.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Kill_without_completing_stops_where_it_is_and_runs_no_completion()
    {
        using var harness = new DeviceHarness(seed: 220, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        var tween = d.Run(() => Linear(box, 1, 1).OnComplete(() => completions++));
        harness.RunFrames(4);
        tween.Kill();
        harness.RunFrames(10);
        // Four of the ten frames had played before the kill, and the ten frames after it must not
        // move the value.
        Assert.Equal(0.4f, box.Value, 4);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, d.Run(() => Tween.ActiveCount));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_completion_once()
    {
        using var harness = new DeviceHarness(seed: 221, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        // Three yoyo loops run 0 to 1, 1 to 0 and 0 to 1, so the end value is 1. With an even
        // number of loops the jump to the end would land on 0.
        var tween = d.Run(() => Linear(box, 1, 1).SetLoops(3, LoopType.Yoyo).OnComplete(() => completions++));
        harness.RunFrames(4);
        tween.Kill(complete: true);
        // No frame runs between the kill and these checks: the jump and the callback happen inside
        // the call.
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, completions);
        // The tween is already dead, so neither call may run the completion again.
        tween.Kill(complete: true);
        tween.Complete();
        harness.RunFrames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_replaced_tween_never_completes_but_its_replacement_does()
    {
        using var harness = new DeviceHarness(seed: 222, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var log = new List<string>();
        Tween? held = null;
        d.Run(() => held = Linear(box, 1, 1).OnComplete(() => log.Add("first")));
        harness.RunFrames(5);
        d.Run(() =>
        {
            // The first tween is at 0.5 here. Unless it is killed, it would keep writing to the
            // same box and log its own completion.
            held!.Kill();
            held = Linear(box, 0, 0.5f).OnComplete(() => log.Add("second"));
        });
        harness.RunFrames(20);
        Assert.Equal(["second"], log);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_silently()
    {
        using var harness = new DeviceHarness(seed: 223, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var completions = 0;
        var (go, tween) = d.Run(() =>
        {
            var g = new GameObject("target");
            return (g, g.Transform.DOScale(2f, 1).OnComplete(() => completions++));
        });
        harness.RunFrames(3);
        // The scale is 0.3 seconds in. Losing the target must end the tween without its completion
        // and without an error on the device.
        d.Run(() => EngineObject.Destroy(go));
        harness.RunFrames(20);
        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        d.AssertNoErrors();
    }

    [Fact]
    public void Kill_by_target_or_id_touches_only_the_matching_tweens()
    {
        using var harness = new DeviceHarness(seed: 224, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var completions = new List<string>();
        var (go, other, byId) = d.Run(() =>
        {
            var g = new GameObject("target");
            g.Transform.DOScale(2f, 1).OnComplete(() => completions.Add("scale"));
            g.Transform.DOLocalMove(new(1, 0, 0), 1).OnComplete(() => completions.Add("move"));
            var o = new GameObject("other").Transform.DOScale(3f, 1);
            // The setter does nothing and no transform is involved, so this tween can be told
            // apart by its id alone.
            var i = Tween.To(() => 0f, _ => { }, 1, 1).SetId("fade");
            return (g, o, i);
        });
        harness.Frame();
        // The result counts the killed tweens, here the scale and the move on this transform.
        // Their completions run in the order of creation.
        Assert.Equal(2, d.Run(() => go.Transform.DOKill(complete: true)));
        Assert.Equal(["scale", "move"], completions);
        Assert.Equal(new System.Numerics.Vector3(2), go.Transform.LocalScale);
        Assert.Equal(1, d.Run(() => Tween.Kill("fade")));
        Assert.False(byId.IsActive);
        Assert.True(other.IsActive);
        Assert.True(d.Run(() => Tween.IsTweening(other.Target!)));
        Assert.False(d.Run(() => Tween.IsTweening(go.Transform)));
    }

    [Fact]
    public void An_endless_tween_cannot_be_completed_and_is_only_killed_by_kill_with_complete()
    {
        using var harness = new DeviceHarness(seed: 225, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        var tween = d.Run(() => Linear(box, 1, 1).SetLoops(-1).OnComplete(() => completions++));
        harness.RunFrames(3);
        // An endless tween has no last value to jump to, so Complete leaves it playing.
        tween.Complete();
        Assert.True(tween.IsActive);
        tween.Kill(complete: true);
        Assert.False(tween.IsActive);
        // Asking for completion does not help here either: the kill ends the tween, but the
        // callback stays unrun.
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_tween_killed_in_its_own_last_update_does_not_complete()
    {
        using var harness = new DeviceHarness(seed: 226, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        Tweener<float>? tween = null;
        // The variable is declared beforehand because the callback refers to the tween it belongs
        // to; it is assigned before a frame can run the callback.
        d.Run(() => tween = Linear(box, 1, 0.2f)
            .OnUpdate(() => { if (box.Value >= 1f) tween!.Kill(); })
            .OnComplete(() => completions++));
        harness.RunFrames(5);
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Kill_all_with_complete_completes_the_finite_tweens_and_kills_the_rest()
    {
        using var harness = new DeviceHarness(seed: 227, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box a = new(), b = new();
        var completions = 0;
        d.Run(() =>
        {
            Linear(a, 1, 1).OnComplete(() => completions++);
            Linear(b, 1, 1).SetLoops(-1).OnComplete(() => completions++);
        });
        harness.Frame();
        // Both tweens count as killed, but the endless one has no end to complete, which leaves
        // one completion.
        Assert.Equal(2, d.Run(() => Tween.KillAll(complete: true)));
        Assert.Equal(1, completions);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0, d.Run(() => Tween.ActiveCount));
    }
}
