/*
 * Has the probe show the controller once per language, then judges it from a report of named
 * controls and a screenshot. The controls' rectangles prove the layout and also say where in the
 * picture to count colours, so both must describe the same window. Texts and overlaps are asserted
 * before the pixels.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>Sumo's phone controller in a real portrait window: big labelled dash and power-up buttons over the joystick's area.</summary>
[Collection(WindowCollection.Name)]
public sealed class SumoPhoneWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("English", "DASH", "USE")]
    [InlineData("Portuguese", "INVESTIDA", "USAR")]
    public void The_controller_shows_a_ready_half_charged_dash_a_held_power_up_and_the_joystick_apart(string language, string dash, string use)
    {
        var report = ProbeRun.ReadReport<PhoneScreensProbe.Report>(display, "sumo phone", ["--sumo-phone", _output.Path, language], _output[SumoPhoneProbe.ReadyFile], Patience);
        var shot = PngImage.Load(_output[SumoPhoneProbe.ScreenshotFile]);
        var kept = Screenshots.Kept("sumo");
        // The language in the name keeps one case from overwriting the other: phone-english.png
        // and phone-portuguese.png.
        File.Copy(_output[SumoPhoneProbe.ScreenshotFile], kept["phone-" + language.ToLowerInvariant() + ".png"], overwrite: true);
        Rect RectOf(string name)
        {
            // Single throws when a name is missing or reported twice, so a renamed control fails
            // the test here.
            var c = report.Controls.Single(c => c.Name == name);
            return new Rect(c.X, c.Y, c.Width, c.Height);
        }
        var (dashRect, powerUpRect, stick, hint) = (RectOf("Dash"), RectOf("PowerUp"), RectOf("Joystick"), RectOf("Hint"));
        Assert.Equal(dash, report.Controls.Single(c => c.Name == "Dash").Text);
        Assert.Equal(use, report.Controls.Single(c => c.Name == "PowerUp").Text);
        foreach (var (name, rect) in new[] { ("dash", dashRect), ("power-up", powerUpRect) })
        {
            Assert.True(rect.Width >= SumoPhoneProbe.Width * 0.12f, $"the {name} button is {rect.Width} px wide");
            Assert.False(rect.Overlaps(stick) || rect.Overlaps(hint), $"the {name} button overlaps the joystick or the hint");
        }
        // The loop compares each button only with the joystick and the hint, so the pair needs its
        // own check.
        Assert.False(dashRect.Overlaps(powerUpRect));
        // The ready dash wears the accent, its fill a lighter veil; the held power-up the warning colour with its icon's ink.
        Assert.True(Pixels.Count(shot, dashRect, Palette.Accent, 16) > dashRect.Width * dashRect.Height * 0.1f, "the dash is not in the accent colour");
        // The share is twice the dash's: a 100 by 100 button needs over 2000 matching pixels here,
        // against 1000 there.
        Assert.True(Pixels.Count(shot, powerUpRect, Palette.Warning, 16) > powerUpRect.Width * powerUpRect.Height * 0.2f, "the power-up is not in its colour");
        // The icon and the hint must reach a fixed count of pixels, whatever the size of their
        // rectangles.
        Assert.True(Pixels.Count(shot, RectOf("PowerUpIcon"), Color.White, 30) > 100, "the power-up's icon has no ink");
        Assert.True(Pixels.Count(shot, hint, Palette.TextSecondary, 40) > 100, "the hint has no ink");
    }
}
