/*
 * Plays the shipped intro cinematic on a test device and checks its length, narration, word
 * colouring, pause point and reactions to modals and a stopped time scale. Each test creates a
 * UiFrameworkRig first, then calls Setup to install the terms and narration for a language, and
 * then usually Build, which loads the timeline and runs one frame. From there the test moves time
 * with the rig's harness and reads the director, narration and text. The expected times come from
 * the shipped data: in English the timeline lasts 5.4 seconds and holds at 5.0, so changing that
 * data means changing these numbers.
 */
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Platform.Localization;
using Lounge.Tests.UI;
using Lounge.Timelines;
using Lounge.Timelines.Directors;

namespace Lounge.Tests.Timelines;

/// <summary>The shipped intro cinematic, its narration stand-ins and terms, on a device with the screen controller.</summary>
public sealed class CinematicTests
{
    /// <summary>
    /// Resolved from the test assembly's output folder, so the runner's working directory does not
    /// matter.
    /// </summary>
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Must run before Build, because the cinematic's length and narration clip follow the language
    /// installed here.
    /// </summary>
    private static TermsPackage Setup(string language)
    {
        var package = TermsPackage.LoadFolder(Path.Combine(Data, "localization"), language);
        TermsPackage.Install(package);
        Assert.Equal(4, NarrationStandIns.RegisterAll(Path.Combine(Data, CinematicTimelines.Folder, NarrationStandIns.File)));
        return package;
    }

    private static Cinematic Build(UiFrameworkRig rig)
    {
        var timeline = TimelineLoader.TryLoadFile(Path.Combine(Data, CinematicTimelines.Folder, "intro-cinematic.json"), CinematicTimelines.CreateTypes());
        Assert.NotNull(timeline);
        var cinematic = CinematicBuilder.Build(null, timeline, playOnInit: true, "ResumePoint");
        // Callers check and advance a cinematic that has already had its first frame.
        rig.Frame();
        return cinematic;
    }

    [Fact]
    public void The_cinematic_lasts_as_long_as_the_narration_of_the_current_language()
    {
        using var rig = new UiFrameworkRig();
        var package = Setup("English");

        var english = Build(rig);
        Assert.Equal(5.4, english.Director.Duration, 3);
        Assert.Equal("narration_intro_01_en", english.Narration.Clip?.Name);
        Assert.True(english.Narration.IsPlaying);
        EngineObject.Destroy(english.Root);
        rig.Frame();

        // Switching the installed package is enough; the next Build loads the timeline again and
        // takes its length from the new language.
        Assert.True(package.TrySetLanguage("Portuguese"));
        var portuguese = Build(rig);
        Assert.Equal(6.5, portuguese.Director.Duration, 3);
        Assert.Equal("narration_intro_01_pt", portuguese.Narration.Clip?.Name);
        var narration = portuguese.Director.PlayableAsset!.Tracks[0];
        // The second clip starts 0.5 s after the first ends (2.9 + 0.5 = 3.4) and ends at 6.0,
        // half a second before the timeline's 6.5.
        Assert.Equal([(0.0, 2.9), (3.4, 2.6)], narration.Clips.Select(c => (Math.Round(c.Start, 3), Math.Round(c.Duration, 3))));
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_cinematic_whose_timeline_file_does_not_read_is_logged_and_the_scene_goes_on()
    {
        using var rig = new UiFrameworkRig();
        Setup("English");
        // The unknown track type makes the parse fail; its result goes to Build unchecked, since
        // the builder has to cope with it.
        var broken = CinematicTimelines.TryParse("{ \"tracks\": [ { \"type\": \"Nope\" } ] }", "broken");

        var cinematic = CinematicBuilder.Build(null, broken, playOnInit: true, "ResumePoint");
        rig.Frame(3);

        Assert.Equal(DirectorState.Stopped, cinematic.Director.State);
        Assert.False(cinematic.SceneDirector.AlreadyPlayed);
        // Exactly one error is allowed, so neither building nor the three frames may log another.
        Assert.StartsWith("[TimelineLoader] Timeline \"broken\"", Assert.Single(rig.Device.Errors).Message);
    }

    [Fact]
    public void The_narration_text_shows_its_words_as_they_are_spoken_and_fades_with_its_clip()
    {
        using var rig = new UiFrameworkRig();
        Setup("English");
        var cinematic = Build(rig);

        rig.Harness.AdvanceSeconds(0.9);

        Assert.Equal("Welcome to the lounge!", cinematic.Text.Content);
        var sung = Enumerable.Range(0, cinematic.Text.ParsedTextLength).Where(i => cinematic.Text.GetCharacterColor(i) is not null);
        // Indices 8-9 are "to" and 11-13 are "the"; the spaces at 7 and 10 have no colour, and
        // "Welcome" (0-6) has none at this moment either.
        Assert.Equal([8, 9, 11, 12, 13], sung);
        Assert.Equal(1f, cinematic.Text.GetComponent<Lounge.Engine.UI.CanvasGroup>()!.Alpha);
        rig.Harness.AdvanceSeconds(1.6);
        // At about 2.5 s the text is fully faded out.
        Assert.Equal(0f, cinematic.Text.GetComponent<Lounge.Engine.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_pause_point_holds_the_timeline_until_its_button_is_clicked()
    {
        using var rig = new UiFrameworkRig();
        var analytics = UiFrameworkRig.AddAnalytics();
        Setup("English");
        var cinematic = Build(rig);
        var stopped = 0;
        cinematic.SceneDirector.EvtDirectorStopped.AddListener(_ => stopped++);
        Assert.False(cinematic.ResumePoints[0].GameObject.ActiveSelf);

        rig.Harness.AdvanceSeconds(5.2);
        // Together 7.2 s pass, well beyond the 5.4 s length, so only the hold can keep the time at
        // 5.0.
        rig.Harness.AdvanceSeconds(2);

        // A pause point does not pause the director: the state stays Playing while the time stands
        // still.
        Assert.Equal(DirectorState.Playing, cinematic.Director.State);
        Assert.Equal(5.0, cinematic.Director.Time, 1);
        Assert.True(cinematic.ResumePoints[0].GameObject.ActiveSelf);
        Assert.True(cinematic.ResumeButton.GameObject.ActiveSelf);
        Assert.Same(cinematic.ResumePoints[0], cinematic.ResumeScreen.ActiveResumeTimeline);

        rig.Click(UiFrameworkRig.CenterOf(cinematic.ResumeButton.RectTransform));

        Assert.False(cinematic.ResumeButton.GameObject.ActiveSelf);
        Assert.Contains(analytics.Events, e => e.Name == "Object_Click");
        // After the click 0.4 s remain (5.4 - 5.0), so 0.6 s reaches the end and raises the stop
        // event once.
        rig.Harness.AdvanceSeconds(0.6);
        Assert.Equal(1, stopped);
        Assert.Equal(DirectorState.Stopped, cinematic.Director.State);
        Assert.False(cinematic.ResumePoints[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_modal_pauses_the_playing_cinematic_and_its_closing_resumes_it()
    {
        using var rig = new UiFrameworkRig();
        Setup("English");
        var modal = rig.AddModal<TestModal>("Modal");
        var cinematic = Build(rig);
        rig.Harness.AdvanceSeconds(1);

        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out _));
        // Read after the modal opens, so the exact comparison below proves that no time passes
        // while it is up.
        var held = cinematic.Director.Time;
        rig.Harness.AdvanceSeconds(1);
        Assert.Equal(DirectorState.Paused, cinematic.Director.State);
        Assert.Equal(held, cinematic.Director.Time);
        Assert.False(cinematic.Narration.IsPlaying);

        modal.CloseModalScreen();
        rig.Frame(3);
        Assert.Equal(DirectorState.Playing, cinematic.Director.State);
        Assert.True(cinematic.Director.Time > held);

        // Paused by something else, a modal leaves it paused.
        cinematic.Director.Pause();
        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out _));
        modal.CloseModalScreen();
        rig.Frame(2);
        // Closing a modal resumes only a cinematic that the modal itself paused.
        Assert.Equal(DirectorState.Paused, cinematic.Director.State);
    }

    [Fact]
    public void A_stopped_time_scale_pauses_the_cinematic_once_but_not_one_held_by_a_pause_point()
    {
        using var rig = new UiFrameworkRig();
        Setup("English");
        var cinematic = Build(rig);
        var pauses = 0;
        cinematic.SceneDirector.EvtDirectorPaused.AddListener(_ => pauses++);
        rig.Harness.AdvanceSeconds(1);

        Time.TimeScale = 0;
        rig.Frame(5);
        Assert.Equal(DirectorState.Paused, cinematic.Director.State);
        Time.TimeScale = 1;
        rig.Frame(2);
        Assert.Equal(DirectorState.Playing, cinematic.Director.State);
        // Five frames at zero scale raise a single pause event, not one per frame.
        Assert.Equal(1, pauses);

        // About 5.5 s have now been played, past the pause point at 5.0, where the hold shows as a
        // root playable speed of 0.
        rig.Harness.AdvanceSeconds(4.5);
        Assert.Equal(0, cinematic.Director.PlayableGraph!.GetRootPlayable(0).Speed);
        Time.TimeScale = 0;
        rig.Frame(3);
        Time.TimeScale = 1;
        rig.Frame(3);
        Assert.Equal(DirectorState.Playing, cinematic.Director.State);
        Assert.Equal(1, pauses);
        // The time scale's return must not release the hold; otherwise the cinematic would run on
        // without the button being clicked.
        Assert.Equal(0, cinematic.Director.PlayableGraph!.GetRootPlayable(0).Speed);
    }
}
