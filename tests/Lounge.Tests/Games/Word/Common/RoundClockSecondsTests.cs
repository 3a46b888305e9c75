/*
 * Runs the same two checks on the round clocks of several word game host screens, which all use
 * ZarizClockUI. Build makes the named screen on the rig's canvas and hands back its clock. One
 * test drives Tick with chosen times and reads the label; the other lets frames run and follows
 * the label's scale as the number changes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Games.Word.Dededuzaz.Host;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz.Host;
using Lounge.Party.MiniGame;
using Lounge.Tests.UI;
using Lounge.UI.Theme;

namespace Lounge.Tests.Games.Word.Common;

public sealed class RoundClockSecondsTests
{
    public static TheoryData<string> Clocks => ["Zariz", "DededuzazWrite", "DededuzazVote", "Zodarerudoz"];

    /// <summary>
    /// Any name without an arm of its own falls through to the last one, so a clock added to Clocks
    /// needs an arm here or the versus screen would be tested twice.
    /// </summary>
    private static ZarizClockUI Build(string clock, Transform canvas) => clock switch
    {
        "Zariz" => ZarizServerGameScreen.Build(canvas, null)._clockUI!,
        "DededuzazWrite" => PunchlineServerScreen.Build(canvas)._writeClockUI!,
        "DededuzazVote" => PunchlineServerScreen.Build(canvas)._voteClockUI!,
        _ => ZodarerudozVersusServerScreen.Build(canvas)._clockUI!,
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_host_round_clock_shows_the_whole_seconds_left_in_big_bold_numbers(string name)
    {
        using var rig = new UiFrameworkRig();
        var clock = Build(name, rig.Controller.MainCanvas!.Transform);
        var label = clock._secondsText;
        Assert.NotNull(label);
        Assert.Same(ThemeFonts.Bold, label.Font);
        Assert.True(label.FontSize >= TypeScale.Title, $"{label.FontSize} px");

        // A 20 second round that began at time 100; the ticks below pass absolute times, not
        // elapsed ones.
        clock.Configure(20, 100f);
        clock.StartRoundClockAnimations();
        var shown = new List<string> { label.Content };
        foreach (var elapsed in new[] { 0.5f, 1f, 1.01f, 12.2f, 19.9f, 20f, 31f })
        {
            clock.Tick(100f + elapsed);
            shown.Add(label.Content);
        }
        // Seconds left are rounded up: 12.2 s in leaves 7.8, shown as 8, and 19.9 s in still shows
        // 1. Past the end the label stays at 0 instead of going negative.
        Assert.Equal(["20", "20", "19", "19", "8", "1", "0", "0"], shown);
        // Stopping leaves the last number standing; only the revert brings back the full round
        // time.
        clock.StopClockAnimations();
        Assert.Equal("0", label.Content);
        clock.RevertClockAnimations();
        Assert.Equal("20", label.Content);
    }

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_host_round_clock_pops_its_number_on_each_change_and_settles_back(string name)
    {
        using var rig = new UiFrameworkRig();
        var clock = Build(name, rig.Controller.MainCanvas!.Transform);
        var label = clock._secondsText!.Transform;
        // The round began 4.5 s ago: 16 shows, its pop settles, and 15 comes half a second in.
        clock.Configure(20, (float)Time.ScaledTime - 4.5f);
        clock.StartRoundClockAnimations();
        rig.Frame();
        Assert.Equal("16", clock._secondsText.Content);
        // The next number is due half a second in, so 0.3 s must be enough for the first pop to
        // end and still fall before the second.
        rig.Harness.AdvanceSeconds(0.3);
        Assert.Equal(Vector3.One, label.LocalScale);

        rig.Harness.RunUntilOrFail(() => clock._secondsText.Content == "15", "the next second", 60);
        // A quarter of the way in, the pop is caught while the label is still enlarged; a full
        // duration more takes it past its end, with 15 still showing so that no new pop has begun.
        rig.Harness.AdvanceSeconds(ZarizClockUI.SecondsPopDuration / 4);
        Assert.True(label.LocalScale.X > 1.05f, $"scale {label.LocalScale.X}");
        Assert.True(Tween.IsTweening(label));
        rig.Harness.AdvanceSeconds(ZarizClockUI.SecondsPopDuration);
        Assert.Equal("15", clock._secondsText.Content);
        Assert.Equal(1f, label.LocalScale.X, 3);
    }
}
