/*
 * Drives the template game's phone screen through short scripts of openings, updates and taps,
 * then checks whether its button can be used and what was logged. Each row runs on a fresh phone
 * with a newly built screen, so no state carries over between rows. Within a row it does: the
 * first opening, later ones and a tap each affect the button differently.
 */
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.Template;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Template;

public sealed class TemplateClientScreenTests
{
    /// <summary>
    /// Steps: "S payload" opens the screen with the payload, "U kind payload" updates it, "T" taps the button. The
    /// button's usability after them, and a line the log must hold (empty: no error).
    /// </summary>
    [Theory]
    [InlineData("the first opening leaves the button unusable even when it says usable", "S {\"e\":true,\"t\":\"x\"}", false, "[TemplateClientScreen.SetupScreen] Got test value: \"x\")")]
    [InlineData("the round's start enables it", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}", true, "")]
    [InlineData("the round's finish disables it", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}|U 10000 {\"b\":false}", false, "")]
    [InlineData("one tap a round", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}|T", false, "")]
    [InlineData("a later opening applies its flag", "S {\"e\":false,\"t\":\"x\"}|S {\"e\":true,\"t\":\"y\"}", true, "")]
    [InlineData("another update kind is ignored", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}|U 10001 {\"b\":false}", true, "")]
    [InlineData("a malformed update is refused", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}|U 10000 {\"b\":\"yes\"}", true, "[TemplateClientScreen.UpdateScreen] Aborting:")]
    [InlineData("a missing update payload is refused", "S {\"e\":false,\"t\":\"x\"}|U 10000 {\"b\":true}|U 10000 ", true, "[TemplateClientScreen.UpdateScreen] Aborting:")]
    [InlineData("a malformed opening is refused", "S [1,2]", false, "[TemplateClientScreen.SetupScreen] Aborting:")]
    public void The_test_buttons_usability_follows_the_hosts_openings_and_updates(string why, string steps, bool usable, string logged)
    {
        using var harness = new DeviceHarness();
        var phone = harness.AddPhone();
        var screen = phone.Run(() =>
        {
            LoungeComposition.UseAppAssets(phone.Runtime);
            var root = new GameObject("TemplatePhone");
            // The root stays inactive until Build has put the screen together, and is switched on
            // only then.
            root.SetActive(false);
            TemplateClientScreen.Build(root);
            root.SetActive(true);
            return root.GetComponent<TemplateClientScreen>()!;
        });
        phone.Run(() =>
        {
            // The bar separates steps, so a payload can't contain one.
            foreach (var step in steps.Split('|'))
            {
                if (step == "T") screen._testButton!.OnClick.Invoke();
                else if (step.StartsWith("S ", StringComparison.Ordinal)) screen.SetupScreen(step[2..]);
                else
                {
                    // At most three parts, so spaces inside a payload survive. "U 10000 " with its
                    // trailing space yields an empty third part, which is passed on as null;
                    // without that space there would be no third part to read.
                    var parts = step.Split(' ', 3);
                    screen.UpdateScreen(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2].Length == 0 ? null : parts[2]);
                }
            }
        });
        Assert.True(usable == phone.Run(() => screen.TestButtonAvailable), why);
        // Rows that expect a line check only for that line, as a refusal may log an error. The
        // others must leave the log free of errors.
        if (logged.Length > 0) Assert.True(phone.Log.Contains(logged), why + ": the log holds " + logged);
        else phone.AssertNoErrors();
    }
}
