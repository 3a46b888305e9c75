/*
 * Drives the phone's Sumo controller screen with the same kind of openings and updates a host
 * sends, and checks the dash and power-up buttons that result. Screen builds and wakes the object
 * on a phone device, and Apply plays a compact script of steps against it. One test runs a table
 * of scripts and compares the final state and the log; the other holds and releases the dash key
 * to follow the button's fill over time. An opening has to come first, as it supplies the charge
 * and cooldown times.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Games.Arena.Sumo.Phone;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Sumo.Phone;

public sealed class SumoClientJoystickScreenTests
{
    /// <summary>
    /// The cd value becomes the dash cooldown, 2 seconds, and ch the charge time, 1 second.
    /// </summary>
    private const string Setup = "S {\"cd\":2.0,\"ch\":1.0}";

    /// <summary>A phone device with the controller screen built from its template and woken.</summary>
    private static (DeviceHarness Harness, TestDevice Phone, SumoClientJoystickScreen Screen) Screen()
    {
        var harness = new DeviceHarness();
        var phone = harness.AddPhone();
        var screen = phone.Run(() =>
        {
            LoungeComposition.UseAppAssets(phone.Runtime);
            var root = new GameObject("SumoPhone");
            // The object stays inactive while Build adds its parts, so they wake only once the
            // whole screen is in place.
            root.SetActive(false);
            SumoClientJoystickScreen.Build(root);
            root.SetActive(true);
            return root.GetComponent<SumoClientJoystickScreen>()!;
        });
        harness.RunFrames(2);
        return (harness, phone, screen);
    }

    /// <summary>"S payload" opens the screen with the payload (the rest of the step, which may be empty), "U kind payload" updates it.</summary>
    private static void Apply(TestDevice phone, SumoClientJoystickScreen screen, string steps) => phone.Run(() =>
    {
        foreach (var step in steps.Split('|'))
        {
            // A bare "S" is too short to hold a payload, so the slice from 1 yields an empty
            // string; otherwise the slice from 2 skips the letter and the space.
            if (step.StartsWith('S')) screen.SetupScreen(step.Length > 2 ? step[2..] : step[1..]);
            else
            {
                // At most three parts, so spaces inside the payload survive. With no third part
                // the screen is given null.
                var parts = step.Split(' ', 3);
                screen.UpdateScreen(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 2 ? parts[2] : null);
            }
        }
    });

    /// <summary>
    /// Update kind 10000 sets the dash from b, and 10001 sets the power-up from ac with its icon
    /// name in pu. A refused payload leaves the earlier state whole. In the bounds row 1e9 is cut
    /// to MaxSeconds and -3 becomes 0. In the last row 1e39 is beyond the range of a float, so the
    /// opening is refused entirely: even its valid cd of 2.0 is dropped and both times stay at 0.
    /// </summary>
    [Theory]
    [InlineData("both buttons start unusable", Setup, false, false, "", 2f, 1f, "")]
    [InlineData("the dash follows the host", Setup + "|U 10000 {\"b\":true}", true, false, "", 2f, 1f, "")]
    [InlineData("a fired dash is unusable", Setup + "|U 10000 {\"b\":true}|U 10000 {\"b\":false}", false, false, "", 2f, 1f, "")]
    [InlineData("a held power-up without an icon", Setup + "|U 10001 {\"pu\":null,\"ac\":true}", false, true, "", 2f, 1f, "")]
    [InlineData("a held power-up's icon is asked for", Setup + "|U 10001 {\"pu\":\"PlayerIcon_Star\",\"ac\":true}", false, true, "PlayerIcon_Star", 2f, 1f, "")]
    [InlineData("a used power-up goes back to the default icon", Setup + "|U 10001 {\"pu\":\"PlayerIcon_Star\",\"ac\":true}|U 10001 {\"pu\":\"PlayerIcon_Star\",\"ac\":false}", false, false, "", 2f, 1f, "")]
    [InlineData("a malformed power-up update keeps the buttons", Setup + "|U 10001 {\"pu\":\"PlayerIcon_Star\",\"ac\":true}|U 10001 {\"ac\":\"no\"}", false, true, "PlayerIcon_Star", 2f, 1f, "[SumoClientJoystickScreen.UpdateScreen] Aborting:")]
    [InlineData("a malformed dash update keeps the dash", Setup + "|U 10000 {\"b\":true}|U 10000 {\"b\":0}", true, false, "", 2f, 1f, "[ScreenDataBooleanPayload.FromJson] Aborting:")]
    [InlineData("another update kind changes nothing", Setup + "|U 10002 {\"b\":true}", false, false, "", 2f, 1f, "")]
    [InlineData("a malformed opening keeps the times", Setup + "|S [1]", false, false, "", 2f, 1f, "[SumoClientJoystickScreen.ParseScreenSetupPayload] Aborting:")]
    [InlineData("an empty opening keeps the times", Setup + "|S", false, false, "", 2f, 1f, "")]
    [InlineData("a reopening keeps the buttons and takes the new times", Setup + "|U 10000 {\"b\":true}|S {\"cd\":3.0,\"ch\":0.5}", true, false, "", 3f, 0.5f, "")]
    [InlineData("times are bounded", "S {\"cd\":1e9,\"ch\":-3}", false, false, "", SumoClientJoystickScreen.MaxSeconds, 0f, "")]
    [InlineData("a non-finite time is refused", "S {\"cd\":2.0,\"ch\":1e39}", false, false, "", 0f, 0f, "[SumoClientJoystickScreen.ParseScreenSetupPayload] Aborting:")]
    public void The_buttons_follow_the_hosts_openings_and_updates_and_bad_payloads_are_refused_with_a_log_line(
        string why, string steps, bool dash, bool powerUp, string icon, float cooldown, float charge, string logged)
    {
        var (harness, phone, screen) = Screen();
        using var _ = harness;
        Apply(phone, screen, steps);
        // The five values are compared as one tuple so that the row's description can serve as the
        // failure message.
        Assert.True((dash, powerUp, icon, cooldown, charge) == phone.Run(() => (screen.DashAvailable, screen.PowerUpAvailable, screen.CurrentPowerUpIconAddress, screen.DashCooldownTime, screen.DashChargeTime)), why);
        // Rows without an expected log line must also leave the log free of errors, so a payload
        // cannot be refused unnoticed.
        if (logged.Length > 0) Assert.True(phone.Log.Contains(logged), why + ": the log holds " + logged);
        else phone.AssertNoErrors();
        // Whenever the power-up is unusable the button must show the very same default sprite
        // object, including after an icon was asked for and then used up.
        if (!powerUp) Assert.Same(screen._powerUpButtonDefaultIcon, phone.Run(() => screen._powerUpButtonIcon!.Sprite));
    }

    [Fact]
    public void The_dash_fill_charges_while_held_empties_over_the_cooldown_and_a_disabled_dash_changes_nothing()
    {
        var (harness, phone, screen) = Screen();
        using var _ = harness;
        Apply(phone, screen, Setup);
        var input = phone.Runtime.Input;
        float Fill() => phone.Run(() => screen._dashButtonFill!.FillAmount);

        // No update has enabled the dash yet, so neither holding nor releasing the key may move
        // the fill from 0.
        input.SetKey(SumoClientJoystickScreen.DashKey, true);
        harness.RunFrames(30);
        input.SetKey(SumoClientJoystickScreen.DashKey, false);
        harness.RunFrames(30);
        Assert.Equal(0f, Fill());

        Apply(phone, screen, "U 10000 {\"b\":true}");
        input.SetKey(SumoClientJoystickScreen.DashKey, true);
        // Half of the 1 second charge gives a fill near 0.5. Another 0.6 seconds makes 1.1 in
        // total, and the fill stops at exactly 1.
        harness.AdvanceSeconds(0.5);
        Assert.InRange(Fill(), 0.45f, 0.55f);
        harness.AdvanceSeconds(0.6);
        Assert.Equal(1f, Fill());
        // Releasing the key starts the 2 second cooldown: after 1.0 second the fill is near 0.5,
        // and after 2.1 seconds it has stopped at 0. The ranges leave room for frame timing.
        input.SetKey(SumoClientJoystickScreen.DashKey, false);
        harness.AdvanceSeconds(1.0);
        Assert.InRange(Fill(), 0.45f, 0.55f);
        harness.AdvanceSeconds(1.1);
        Assert.Equal(0f, Fill());
    }
}
