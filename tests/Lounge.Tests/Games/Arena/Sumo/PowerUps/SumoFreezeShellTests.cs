/*
 * Checks the ice shell in a running two-player match: freezes go on through the ball's
 * PowerUpBehaviour, and the active shells under its render group are counted afterwards. One test
 * takes the copies off one by one, the other clears and freezes again within a single host call.
 * Each count is read after 0.1 seconds of play, so a shell has that long to appear or go.
 */
using Lounge.Engine;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

/// <summary>The ice shell a frozen ball wears: one per ball while any freeze runs, gone with the last.</summary>
public sealed class SumoFreezeShellTests
{
    /// <summary>
    /// A shell counts only while its own object is active, so one that is switched off but still
    /// parented counts as gone.
    /// </summary>
    private static int Shells(SumoRig rig, SumoScenePlayer ball) => rig.Host.Run(() =>
        ball.RenderGroup!.Children.Count(c => c.GameObject.Name == SumoFreezePlayerStatusEffectBehaviour.ShellName && c.GameObject.ActiveSelf));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_copy_of_a_freeze_shares_one_shell_that_goes_with_the_last(int copies)
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        var other = rig.Ball(rig.Players[1]);
        var effects = rig.Host.Run(() => Enumerable.Range(0, copies).Select(_ => ball.PowerUpBehaviour!.ApplyStatusEffect(new SumoFreezePlayerStatusEffectSO())!).ToList());
        rig.Seconds(0.1);
        Assert.Equal(1, Shells(rig, ball));
        Assert.Equal(0, Shells(rig, other));

        // With three copies the counts after each removal are 1, 1 and 0.
        for (var i = 0; i < copies; i++)
        {
            rig.Host.Run(() => effects[i].RemoveStatusEffect(false));
            rig.Seconds(0.1);
            Assert.Equal(i == copies - 1 ? 0 : 1, Shells(rig, ball));
        }
    }

    [Fact]
    public void A_ball_frozen_again_in_the_pass_that_thawed_it_keeps_a_shell()
    {
        using var rig = SumoRig.Match(2, out _);
        var ball = rig.Ball(rig.Players[0]);
        rig.Host.Run(() => ball.PowerUpBehaviour!.ApplyStatusEffect(new SumoFreezePlayerStatusEffectSO()));
        rig.Seconds(0.1);
        // No frame runs between the clear and the new freeze, so any cleanup left for later meets
        // a ball that is already frozen again.
        rig.Host.Run(() =>
        {
            ball.PowerUpBehaviour!.ClearAllStatusEffects();
            ball.PowerUpBehaviour!.ApplyStatusEffect(new SumoFreezePlayerStatusEffectSO());
        });
        rig.Seconds(0.1);
        Assert.Equal(1, Shells(rig, ball));
        Assert.True(rig.Host.Run(() => ball.PowerUpBlocksControl));
    }
}
