/*
 * Checks when a held power-up fires, what stays held afterwards, and what happens when it cannot
 * fire. Each test gives an avatar a PowerUpSkillSO through SetAvailablePowerUp, presses with
 * TryActivatePowerUp and then reads the held asset, the active effects or the device log. The
 * skills and effect types come from TestPowerUpController in the rig, so its unmapped kinds are
 * what produce the logged failures.
 */
using Lounge.Engine.Logging;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Tests.Games.Arena.PowerUps;

public sealed class PowerUpActivationTests
{
    /// <summary>
    /// Reading the third row: an automatic single-use power-up fires on the hand-over, leaving
    /// nothing held and 1 effect, so the later press adds none. The fourth row stays held and fires
    /// twice, giving 2.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, bool, int> Rules => new()
    {
        // autoActivate, singleUse | held after the hand-over, effects then | held after one more press, effects then
        { false, true, true, 0, false, 1 },
        { false, false, true, 0, true, 1 },
        { true, true, false, 1, false, 1 },
        { true, false, true, 1, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Auto_activation_and_single_use_decide_when_a_power_up_fires_and_whether_it_stays_held(
        bool autoActivate, bool singleUse, bool heldAfterGive, int effectsAfterGive, bool heldAfterPress, int effectsAfterPress)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var powerUp = PowerUpRig.EffectPowerUp(new TestEffectSO(), autoActivate, singleUse);

        rig.Run(() => ball.SetAvailablePowerUp(powerUp));
        Assert.Equal(heldAfterGive, rig.Run(() => ball.AvailablePowerUpSkillSO) is not null);
        Assert.Equal(effectsAfterGive, rig.Run(() => ball.ActiveStatusEffects.Count));

        var pressed = rig.Run(() => ball.TryActivatePowerUp());
        // A press succeeds exactly when something was still held, so the state after the hand-over
        // also predicts its result.
        Assert.Equal(heldAfterGive, pressed);
        Assert.Equal(heldAfterPress, rig.Run(() => ball.AvailablePowerUpSkillSO) is not null);
        Assert.Equal(effectsAfterPress, rig.Run(() => ball.ActiveStatusEffects.Count));
    }

    [Fact]
    public void A_power_up_kept_after_use_makes_a_new_skill_object_each_time_and_a_new_one_replaces_the_held_unfired()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var first = PowerUpRig.EffectPowerUp(new TestEffectSO(), singleUse: false);
        var skills = rig.Run(() =>
        {
            ball.SetAvailablePowerUp(first);
            var list = new List<IPowerUpSkill?>();
            for (var i = 0; i < 3; i++)
            {
                Assert.True(ball.TryActivatePowerUp());
                // Read straight after each press, before the next activation puts another skill in
                // its place.
                list.Add(ball.ActivePowerUpSkill);
            }
            return list;
        });
        Assert.Equal(3, skills.Distinct().Count());
        Assert.Same(first, rig.Run(() => ball.AvailablePowerUpSkillSO));

        var second = PowerUpRig.EffectPowerUp(new TestEffectSO());
        rig.Run(() => ball.SetAvailablePowerUp(second));
        Assert.Same(second, rig.Run(() => ball.AvailablePowerUpSkillSO));
        // Still the three effects of the first power-up: the replacement has no auto-activation,
        // so handing it over applies nothing.
        Assert.Equal(3, rig.Run(() => ball.ActiveStatusEffects.Count));
    }

    [Fact]
    public void Pressing_with_nothing_held_does_nothing_and_says_nothing()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // Drops what building the rig and avatar logged, so the check below sees entries made by
        // the press alone.
        rig.Device.Log.Clear();
        Assert.False(rig.Run(() => ball.TryActivatePowerUp()));
        Assert.DoesNotContain(rig.Device.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(PowerUpSkillType.None)]
    [InlineData(PowerUpSkillType.AreaOfEffect)]
    public void A_kind_the_game_has_no_skill_for_is_logged_and_kept_and_never_throws_into_the_input(PowerUpSkillType kind)
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var powerUp = new PowerUpSkillSO { Name = "odd", PowerUpSkillType = kind };
        rig.Run(() => ball.SetAvailablePowerUp(powerUp));

        // The test controller throws ArgumentOutOfRangeException for both kinds. The press has to
        // turn that into a false result and an error entry, as an exception passing through would
        // fail the test here.
        var fired = rig.Run(() => ball.TryActivatePowerUp());

        Assert.False(fired);
        Assert.Same(powerUp, rig.Run(() => ball.AvailablePowerUpSkillSO));
        Assert.True(rig.Device.Log.Contains("Power-up odd cannot be activated", LogLevel.Error));
    }

    [Fact]
    public void An_effect_the_game_maps_to_no_behaviour_is_logged_and_attaches_nothing()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        // GetStatusEffectType returns null for OtherEffectSO, which leaves no component type to
        // attach.
        var effect = rig.Run(() => ball.ApplyStatusEffect(new OtherEffectSO { Name = "unmapped" }));
        Assert.Null(effect);
        Assert.Empty(rig.Run(() => ball.ActiveStatusEffects));
        Assert.True(rig.Device.Log.Contains("No status effect behaviour for unmapped", LogLevel.Error));
    }

    [Fact]
    public void The_same_effect_applied_twice_runs_as_two_listed_behaviours()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        var asset = new TestEffectSO();
        rig.Run(() =>
        {
            ball.ApplyStatusEffect(asset);
            ball.ApplyStatusEffect(asset);
        });
        // Three separate counts agree: components on the object, entries in the avatar's list, and
        // apply calls on the target. Merging or restarting the effect would lower at least one of
        // them.
        Assert.Equal(2, rig.EffectComponents(ball));
        Assert.Equal(2, rig.Run(() => ball.ActiveStatusEffects.Count));
        Assert.Equal(2, PowerUpRig.Target(ball).Applies);
    }

    [Fact]
    public void Clearing_an_avatar_without_effects_logs_the_count_zero()
    {
        using var rig = new PowerUpRig();
        var ball = rig.Avatar();
        rig.Run(ball.ClearAllStatusEffects);
        Assert.True(rig.Device.Log.Contains("[PowerUpPlayerBehaviour] Removing 0 status effects", LogLevel.Info));
    }

    [Fact]
    public void A_random_power_up_is_any_listed_one_and_none_from_an_empty_list()
    {
        using var rig = new PowerUpRig();
        // Must come before the list is filled, since it checks the draw from an empty one.
        Assert.Null(rig.Run(() => rig.Controller.GetRandomPowerUpSetting()));
        var list = Enumerable.Range(0, 3).Select(i => PowerUpRig.EffectPowerUp(new TestEffectSO { Name = "e" + i })).ToList();
        var drawn = rig.Run(() =>
        {
            rig.Controller.AvailableSkillSettings.AddRange(list);
            // With even odds, 200 draws miss one of three entries with a chance far below one in a
            // billion. Comparing sets also shows that nothing outside the list is drawn.
            return Enumerable.Range(0, 200).Select(_ => rig.Controller.GetRandomPowerUpSetting()).ToHashSet();
        });
        Assert.Equal(list.ToHashSet(), drawn!);
    }
}
