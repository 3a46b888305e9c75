/*
 * Checks the life of a timed status effect on a ball: applying copies, running out, clearing,
 * removal, material animation and refused settings. Each test builds a PowerUpRig, makes an
 * avatar, and touches engine objects inside rig.Run, while the harness moves time forward in
 * chosen steps. The outcome is read from the target, whose Changed flag and EndSteps counter show
 * whether the effect is in force and how often it was undone, and from the ball's component count
 * and active list. Expiry tests step to just before the due time and then just past it, so a
 * change to a duration must be matched in both steps.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Tests.Games.Arena.PowerUps;

public sealed class StatusEffectTests
{
    [Fact]
    public void A_second_copy_carries_the_effect_past_the_first_copy_s_end_and_only_the_last_end_undoes_it()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var asset = PowerUpRig.Timed(5f);
        var target = PowerUpRig.Target(ball);

        // The first copy is due to end at 5 s. The second starts at 3 s and so is due at 8 s.
        // After the 2.2 s step the clock reads 5.2 s, past the first end but well before the
        // second.
        rig.Run(() => ball.ApplyStatusEffect(asset));
        rig.Harness.AdvanceSeconds(3);
        rig.Run(() => ball.ApplyStatusEffect(asset));
        rig.Harness.AdvanceSeconds(2.2);

        Assert.Equal(1, rig.EffectComponents(ball));
        Assert.Single(rig.Run(() => ball.ActiveStatusEffects));
        Assert.True(target.Changed);
        // No end step may run when the first copy expires, because the remaining copy still needs
        // the change in place.
        Assert.Equal(0, target.EndSteps);

        // The clock goes to 7.8 s, just short of the second copy's end, and the next 0.4 s takes
        // it to 8.2 s, just past it.
        rig.Harness.AdvanceSeconds(2.6);
        Assert.True(target.Changed);
        rig.Harness.AdvanceSeconds(0.4);

        Assert.False(target.Changed);
        Assert.Equal(1, target.EndSteps);
        Assert.Equal(0, rig.EffectComponents(ball));
        Assert.Empty(rig.Run(() => ball.ActiveStatusEffects));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Clearing_every_copy_in_one_pass_runs_exactly_one_end_step(int copies)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var target = PowerUpRig.Target(ball);
        // Applying and clearing share one Run call, so the test advances no frame between them.
        // Each copy gets its own settings object, so the single end step cannot come from the
        // copies sharing one asset.
        rig.Run(() =>
        {
            for (var i = 0; i < copies; i++) ball.ApplyStatusEffect(new TestEffectSO());
            ball.ClearAllStatusEffects();
        });
        rig.Harness.Frame();

        Assert.False(target.Changed);
        Assert.Equal(1, target.EndSteps);
        Assert.Equal(0, rig.EffectComponents(ball));
        Assert.Empty(rig.Run(() => ball.ActiveStatusEffects));
    }

    /// <summary>
    /// Scale 0 would freeze an effect timed on scaled seconds, 0.025 would stretch 2 s to 80 s, and
    /// 2 would end it after 1 s. Only real seconds give the same end for the whole set.
    /// </summary>
    public static TheoryData<float> TimeScales => new() { 0f, 0.025f, 1f, 2f };

    [Theory]
    [MemberData(nameof(TimeScales))]
    public void An_effect_runs_out_on_real_seconds_whatever_the_time_scale(float scale)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var target = PowerUpRig.Target(ball);
        rig.Run(() =>
        {
            Time.TimeScale = scale;
            ball.ApplyStatusEffect(PowerUpRig.Timed(2f));
        });

        // The checks fall at 1.9 s and 2.1 s, on either side of the 2 s duration.
        rig.Harness.AdvanceSeconds(1.9);
        Assert.True(target.Changed);
        rig.Harness.AdvanceSeconds(0.2);
        Assert.False(target.Changed);
    }

    [Fact]
    public void Moving_the_calendar_clock_does_not_move_an_effect_s_end()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var target = PowerUpRig.Target(ball);
        rig.Run(() => ball.ApplyStatusEffect(PowerUpRig.Timed(2f)));
        rig.Harness.Frame();

        // The calendar jumps a day ahead while the effect is halfway through. An end time stored
        // as a calendar date would already have passed, and the effect would be gone at the next
        // check.
        rig.Run(() => DeviceClock.Provider = new ShiftedClock(TimeSpan.FromDays(1)));
        rig.Harness.AdvanceSeconds(1);
        Assert.True(target.Changed);
        // Shifts are measured from the system clock and do not add up, so this is a jump back of
        // three days. A calendar-based end would now lie days away, yet the effect must still stop
        // once its 2 s are over.
        rig.Run(() => DeviceClock.Provider = new ShiftedClock(TimeSpan.FromDays(-2)));
        rig.Harness.AdvanceSeconds(1.1);
        Assert.False(target.Changed);
    }

    [Fact]
    public void An_effect_without_the_timer_lasts_until_it_is_removed()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // A duration is set, but the settings do not come from PowerUpRig.Timed. The duration
        // alone must not start a countdown, so the effect has to outlast its 1 s by far.
        var effect = rig.Run(() => ball.ApplyStatusEffect(new TestEffectSO { DeactivationTimeSeconds = 1f }))!;
        rig.Harness.AdvanceSeconds(30);
        Assert.True(PowerUpRig.Target(ball).Changed);

        rig.Run(() => effect.RemoveStatusEffect(false));
        rig.Harness.Frame();
        Assert.False(PowerUpRig.Target(ball).Changed);
        Assert.Equal(0, rig.EffectComponents(ball));
    }

    [Fact]
    public void The_material_parameter_rises_on_apply_falls_on_removal_and_only_then_the_effect_goes()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // The renderer joins the target's list before the effect is applied. The test keeps the
        // material that renderer.Material returns, because the later checks read _Frozen from that
        // object.
        var material = rig.Run(() =>
        {
            var renderer = new GameObject("model").AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Find("Lounge/Lit")!);
            PowerUpRig.Target(ball).Renderers.Add(renderer);
            return renderer.Material!;
        });
        var asset = new TestEffectSO { UseShaderEffects = true, ShaderParameterName = "_Frozen", ShaderAnimationTime = 0.5f };
        var effect = rig.Run(() => ball.ApplyStatusEffect(asset))!;

        rig.Harness.AdvanceSeconds(0.25);
        var rising = rig.Run(() => material.GetFloat("_Frozen"));
        // A quarter second is half of the 0.5 s animation. The wide range only demands a value
        // between the two ends, so the test does not depend on the exact curve.
        Assert.InRange(rising, 0.05f, 0.95f);
        rig.Harness.AdvanceSeconds(0.4);
        Assert.Equal(1f, rig.Run(() => material.GetFloat("_Frozen")));

        // Removal undoes the gameplay change at once, but the component has to stay for the
        // falling animation. That is why it is still counted 0.25 s later and gone only after 0.65
        // s.
        rig.Run(() => effect.RemoveStatusEffect(true));
        Assert.False(PowerUpRig.Target(ball).Changed);
        rig.Harness.AdvanceSeconds(0.25);
        Assert.Equal(1, rig.EffectComponents(ball));
        Assert.Single(rig.Run(() => ball.ActiveStatusEffects));
        rig.Harness.AdvanceSeconds(0.4);
        Assert.Equal(0f, rig.Run(() => material.GetFloat("_Frozen")));
        Assert.Equal(0, rig.EffectComponents(ball));
        Assert.Empty(rig.Run(() => ball.ActiveStatusEffects));
    }

    [Fact]
    public void A_blank_parameter_name_turns_both_material_animations_off()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // The long animation time makes a mistake visible: if the blank name still animated, the
        // removal below would keep the component for about 5 s instead of letting it go within a
        // frame.
        var effect = rig.Run(() => ball.ApplyStatusEffect(new TestEffectSO { UseShaderEffects = true, ShaderParameterName = " ", ShaderAnimationTime = 5f }))!;
        rig.Harness.Frame();
        Assert.Equal(0f, ((TestEffect)effect).ShaderProgress);
        rig.Run(() => effect.RemoveStatusEffect(false));
        rig.Harness.Frame();
        Assert.Equal(0, rig.EffectComponents(ball));
    }

    [Fact]
    public void Settings_of_another_class_are_refused()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // The component is added directly, without ApplyStatusEffect, so that it can be handed
        // settings of a class it does not accept. The refusal shows as a false result plus an
        // error naming that class.
        var accepted = rig.Run(() => ball.GameObject.AddComponent<TestEffect>().SetStatusEffectSO(new OtherEffectSO()));
        Assert.False(accepted);
        Assert.True(rig.Device.Log.Contains("Invalid status effect type: OtherEffectSO", LogLevel.Error));
    }

    [Fact]
    public void Removing_an_effect_whose_component_is_gone_only_warns()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var effect = rig.Run(() => ball.ApplyStatusEffect(new TestEffectSO()))!;
        // Only the component is destroyed. The test keeps its reference, so the removal below
        // reaches an effect whose engine object no longer exists.
        rig.Run(() => EngineObject.DestroyImmediate((TestEffect)effect));
        Assert.Empty(rig.Run(() => ball.ActiveStatusEffects));

        rig.Run(() => effect.RemoveStatusEffect(true));
        Assert.True(rig.Device.Log.Contains("Component was already destroyed!", LogLevel.Warning));
        // Neither the destruction nor the late removal runs the end step.
        Assert.Equal(0, PowerUpRig.Target(ball).EndSteps);
    }

    /// <summary>
    /// Only the calendar reading is overridden; timestamps used for measuring elapsed time keep the
    /// base class's behaviour. System here is the static property inherited from TimeProvider, not
    /// the namespace.
    /// </summary>
    private sealed class ShiftedClock(TimeSpan shift) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + shift;
    }
}
