/*
 * Drives the power-up debug page in a two-player match, once through the rows the panel describes
 * and once by calling the page itself. What each ball then holds is read back from its
 * PowerUpBehaviour. The last check destroys the controller and expects the page to leave
 * DebugPanelDevice's containers with it.
 */
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Platform.DebugPanel;

namespace Lounge.Tests.Games.Arena.Sumo.PowerUps;

public sealed class SumoPowerUpDebugOptionsTests
{
    [Theory]
    [InlineData(SumoPowerUpType.StickyBomb, 1)]
    [InlineData(SumoPowerUpType.FreezeRay, 0)]
    [InlineData(SumoPowerUpType.Enlarge, 1)]
    public void The_panel_s_page_hands_the_chosen_power_up_to_the_chosen_ball_only(SumoPowerUpType type, int chosen)
    {
        using var rig = SumoRig.Match(2, out _);
        // Choosing, giving and reading back share one host call, so the gift has to arrive without
        // a frame in between.
        var held = rig.Host.Run(() =>
        {
            var controller = (SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!;
            var page = Assert.Single(DebugPanelDevice.Containers.OfType<SumoPowerUpDebugOptions>());
            var rows = DebugPanelDevice.Describe(page);
            rows.Single(r => r.Name == nameof(SumoPowerUpDebugOptions.Ball)).Set(chosen);
            rows.Single(r => r.Name == nameof(SumoPowerUpDebugOptions.PowerUp)).Set((int)type);
            rows.Single(r => r.Name == nameof(SumoPowerUpDebugOptions.GivePowerUp)).Invoke();
            // An empty slot stays null through the cast, which the check on the other ball relies
            // on.
            return rig.Game.ScenePlayersMap.ToDictionary(p => (int)p.Key.PlayerIndex, p => p.Value!.PowerUpBehaviour!.AvailablePowerUpSkillSO as SumoPowerUpSkillSO);
        });
        Assert.Equal(type, held[chosen]?.Type);
        Assert.All(held.Where(h => h.Key != chosen), h => Assert.Null(h.Value));
    }

    [Fact]
    public void A_player_without_a_ball_gets_nothing_and_the_page_leaves_with_its_scene()
    {
        using var rig = SumoRig.Match(2, out _);
        var page = rig.Host.Run(() => ((SumoPowerUpController)BasePowerUpController.DoesInstanceExist()!).DebugOptions!);
        // The two players have indices 0 and 1, so 7 matches no ball and Give has to answer false
        // instead of throwing.
        Assert.False(rig.Host.Run(() => page.Give(7, SumoPowerUpType.Ghost)));
        Assert.All(rig.Players, p => Assert.Null(rig.Host.Run(() => rig.Ball(p).PowerUpBehaviour!.AvailablePowerUpSkillSO)));

        rig.Host.Run(() => Lounge.Engine.EngineObject.DestroyImmediate(BasePowerUpController.DoesInstanceExist()!));
        Assert.DoesNotContain(page, rig.Host.Run(() => DebugPanelDevice.Containers.ToArray()));
    }
}
