/*
 * Plays a Sumo game across a host and two phones, from the setup overlay to the running match, and
 * checks that each screen follows the state behind it. The setup selectors write into the game's
 * configuration, the round clock counts from that configuration, and the phone's controller takes
 * its dash state and times from the host. The steps of that test build on one another, so their
 * order matters. A separate test measures how long a self-destructing object lives.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Host;
using Lounge.Games.Arena.Sumo.Phone;
using Lounge.Screens.Phone;

namespace Lounge.Tests.Games.Arena.Sumo.Phone;

public sealed class SumoControllerAndOverlaysTests
{
    /// <summary>
    /// Null means that the phone has no screen controller yet or is showing a different screen. In
    /// spite of its name, DoesInstanceExist hands back the controller itself.
    /// </summary>
    private static SumoClientJoystickScreen? Controller(SumoDevice phone) =>
        phone.Run(() => ClientGameScreenController.DoesInstanceExist()?.CurrentScreenInstance as SumoClientJoystickScreen);

    [Fact]
    public void The_setup_offers_the_ranges_snaps_the_time_a_round_shows_the_clock_from_the_match_and_the_phone_controls_follow_the_host()
    {
        using var rig = new SumoRig();
        var ana = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        // 200 is not among the offered times of 60, 150 and 240. It becomes 150 although 240 is
        // closer, so the snap does not go to the nearest option.
        var game = rig.StartActivity(maxScore: 3, roundTime: 200);
        var setup = rig.Host.Run(() => EngineObject.FindFirstObjectByType<SumoSetupServerScreen>()!);
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => setup.IsScreenVisible), "the setup overlay");
        var (wins, times, config) = rig.Host.Run(() => (setup._maxScoreSelectorUI!._options.ToArray(), setup._timeLimitSelectorUI!._options.ToArray(), setup.SumoConfiguration!));
        Assert.Equal(["3", "4", "5", "6", "7"], wins);
        Assert.Equal(["60", "150", "240"], times);
        // The first showing wrote the snapped time back.
        Assert.Equal((3, 150), rig.Host.Run(() => (config.MaxScore, config.RoundTimeInSeconds)));
        rig.Host.Run(() =>
        {
            setup._maxScoreSelectorUI!.OnButtonClick_IncreaseOption();
            setup._timeLimitSelectorUI!.OnButtonClick_IncreaseOption();
            // Text that is not a number must leave the score alone, so the result is still the 4
            // reached by the click before it.
            setup.OnMaxScoreOptionChange(0, "many");
        });
        Assert.Equal((4, 240), rig.Host.Run(() => (config.MaxScore, config.RoundTimeInSeconds)));
        // The overlay edits the game's own configuration object, so the choices need no copying
        // back before the start.
        Assert.Same(config, rig.Host.Run(() => game.GameConfiguration));

        var clock = rig.Host.Run(() => EngineObject.FindFirstObjectByType<SumoRoundServerScreen>()!);
        Assert.True(rig.Host.Run(() => setup.TryStartGame()));
        rig.Harness.RunUntilOrFail(() => Controller(ana) is not null, "the phone controller open", 1200);
        Assert.False(rig.Host.Run(() => clock.IsScreenVisible));
        rig.WaitForMatch("the match");
        rig.Frames(3);
        Assert.True(rig.Host.Run(() => clock.IsScreenVisible));
        // The limit is now 240 seconds, so a few frames into the match the clock reads 04:00 or
        // just under, such as 03:59.
        Assert.Matches("^0[34]:[0-5][0-9]$", rig.Host.Run(() => clock._timerText!.Content));

        // The host's ball tells the phone its dash is ready; both loads of two quick power-up icons end on the second.
        rig.Harness.RunUntilOrFail(() => Controller(ana) is { DashAvailable: true }, "the dash ready on the phone");
        var screen = Controller(ana)!;
        Assert.Equal((2f, 1f), ana.Run(() => (screen.DashCooldownTime, screen.DashChargeTime)));
        // Both orders are tried, so the check cannot pass merely because one icon happens to
        // finish loading after the other.
        foreach (var (first, second) in new[] { ("PlayerIcon_Circle", "PlayerIcon_Star"), ("PlayerIcon_Star", "PlayerIcon_Circle") })
        {
            ana.Run(() =>
            {
                screen.UpdateScreen((int)SumoEventsEnum.SetPowerUpAvailableStatus, "{\"pu\":\"" + first + "\",\"ac\":true}");
                screen.UpdateScreen((int)SumoEventsEnum.SetPowerUpAvailableStatus, "{\"pu\":\"" + second + "\",\"ac\":true}");
            });
            rig.Frames(20);
            Assert.EndsWith("_" + second["PlayerIcon_".Length..], ana.Run(() => screen._powerUpButtonIcon!.Sprite!.Texture.Name));
        }
        ana.Run(() => screen.UpdateScreen((int)SumoEventsEnum.SetPowerUpAvailableStatus, "{\"pu\":null,\"ac\":false}"));
        Assert.Same(screen._powerUpButtonDefaultIcon, ana.Run(() => screen._powerUpButtonIcon!.Sprite));
        rig.Host.Device.AssertNoErrors();
    }

    /// <summary>
    /// Both times in a row count from the end of the first frame. With 0.25 the object must be
    /// alive at 0.2 seconds and gone by 0.35. A negative time removes it almost at once, so that
    /// row has 0 for stillThere and skips the alive check.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9, 1.2)]
    [InlineData(0.25f, 0.2, 0.35)]
    [InlineData(-3f, 0.0, 0.1)]
    public void A_self_destructing_effect_is_gone_its_time_after_it_starts(float time, double stillThere, double gone)
    {
        using var harness = new Lounge.TestSupport.DeviceHarness();
        var host = harness.AddHost();
        var effect = host.Run(() =>
        {
            var go = new GameObject("Effect");
            // The time is set before any frame runs, so the countdown starts with the row's value.
            go.AddComponent<SelfDestruct>().time = time;
            return go;
        });
        harness.Frame();
        if (stillThere > 0)
        {
            harness.AdvanceSeconds(stillThere);
            Assert.True(host.Run(() => EngineObject.IsAlive(effect)));
        }
        // Advances only the remainder, so the total since the first frame equals gone.
        harness.AdvanceSeconds(gone - stillThere);
        Assert.False(host.Run(() => EngineObject.IsAlive(effect)));
    }
}
