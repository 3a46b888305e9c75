/*
 * Runs SceneDirector and PlaySceneDirectorAfterSeconds on a simulated device whose frames last 0.1
 * s. Each test starts by creating a TimelineTestRig, which enters the device scope and leaves it
 * on disposal. The Director helper then builds an inactive object holding a PlayableDirector and a
 * SceneDirector, the test sets up what it needs, activates the object and steps frames. Results
 * are read from the director's state and time or from the objects the scene changes, so the frame
 * counts and the clip lengths have to be kept in step.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Timelines;
using Lounge.Timelines;
using Lounge.Timelines.Directors;
using Lounge.Timelines.LocalizableText;

namespace Lounge.Tests.Timelines;

public sealed class SceneDirectorTests
{
    /// <summary>
    /// The single clip ends at 0.2 s, which is two frames of the rig. The text track gets no clip,
    /// so its mere presence marks the timeline as one with text.
    /// </summary>
    private static TimelineAsset Short(string name, bool withText = false)
    {
        var timeline = new TimelineAsset { Name = name };
        timeline.AddTrack(new AudioTrack()).AddClip(new AudioPlayableAsset(), 0, 0.2);
        if (withText) timeline.AddTrack(new LocalizableTextTrack());
        return timeline;
    }

    private static (SceneDirector Scene, PlayableDirector Director) Director(string name, TimelineAsset timeline)
    {
        var go = new GameObject(name);
        // Inactive before the components arrive, so that callers can still configure the scene and
        // add listeners before activation sets it going.
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        director.PlayableAsset = timeline;
        var scene = go.AddComponent<SceneDirector>();
        return (scene, director);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_stopped_director_hands_over_to_the_next_unless_the_page_ends_after_it(bool goToNextScene, bool nextPlays)
    {
        using var rig = new TimelineTestRig();
        var (first, firstDirector) = Director("First", Short("one"));
        var (_, secondDirector) = Director("Second", Short("two"));
        first.Configure(firstDirector, playOnInit: true, nextDirector: secondDirector, goToNextSceneAfterThis: goToNextScene);
        var stops = new List<PlayableDirector?>();
        first.EvtDirectorStopped.AddListener(stops.Add);
        // The second object is active before the first one starts, ready for the handover.
        // Activation alone does not play it, as the case with goToNextScene expects it not to be
        // playing.
        secondDirector.GameObject.SetActive(true);
        firstDirector.GameObject.SetActive(true);

        // Five frames make 0.5 s: enough for the first 0.2 s timeline to stop, yet short enough
        // that the second is still playing when its state is read.
        rig.Frame(5);

        Assert.Equal([firstDirector], stops);
        Assert.Equal(nextPlays, secondDirector.State == DirectorState.Playing);
    }

    [Fact]
    public void Without_an_audio_controller_music_is_muted_while_narration_and_effects_play()
    {
        using var rig = new TimelineTestRig();
        var (scene, director) = Director("Cinematic", Short("music"));
        var narration = new GameObject("Narration").AddComponent<AudioSource>();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        var sfx = new GameObject("Sfx").AddComponent<AudioSource>();
        // Narration and effects start muted and music does not, so each of the three flags has to
        // flip for the assertion to hold.
        narration.Mute = sfx.Mute = true;
        scene.SetAudioSources(narration, music, sfx);
        scene.GameObject.SetActive(true);

        rig.Frame();

        Assert.Equal((false, true, false), (narration.Mute, music.Mute, sfx.Mute));
        // The mutes are thus set without the timeline playing.
        Assert.Equal(DirectorState.Stopped, director.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_play_the_fade_overlay_shows_the_bottom_image_that_fits_the_timeline(bool withText)
    {
        using var rig = new TimelineTestRig();
        var fade = new GameObject("Fade").AddComponent<CinematicFadeFeedback>();
        var textImage = new GameObject("WithText");
        var plainImage = new GameObject("WithoutText");
        fade.Configure(new GameObject("Group").AddComponent<Lounge.Engine.UI.CanvasGroup>(), textImage, plainImage);
        var (scene, director) = Director("Cinematic", Short("images", withText));
        scene.Configure(director, playOnInit: true);
        scene.GameObject.SetActive(true);

        rig.Frame();

        Assert.Equal((withText, !withText), (textImage.ActiveSelf, plainImage.ActiveSelf));
    }

    [Fact]
    public void Time_scale_pauses_are_not_followed_when_switched_off()
    {
        using var rig = new TimelineTestRig();
        var timeline = new TimelineAsset { Name = "long" };
        timeline.AddTrack(new AudioTrack()).AddClip(new AudioPlayableAsset(), 0, 10);
        var (scene, director) = Director("Cinematic", timeline);
        scene.Configure(director, playOnInit: true, pauseDirectorOnPausedTimescale: false);
        // On unscaled time the director's own clock runs on at a time scale of 0, so a halt could
        // only come from the scene's pause handling.
        director.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        scene.GameObject.SetActive(true);
        rig.Frame();

        Time.TimeScale = 0;
        rig.Frame(3);

        Assert.Equal(DirectorState.Playing, director.State);
        // The frame before the pause only starts playback at 0; the three frames at scale 0 then
        // add 3 × 0.1 s.
        Assert.Equal(0.3, director.Time, 6);
    }

    [Fact]
    public void The_idle_timer_plays_its_scene_director_after_its_seconds_of_game_time()
    {
        using var rig = new TimelineTestRig();
        var (scene, director) = Director("Idle warning", Short("idle"));
        scene.GameObject.SetActive(true);
        var timer = new GameObject("Idle").AddComponent<PlaySceneDirectorAfterSeconds>();
        timer.Configure(scene, seconds: 2);
        rig.Frame();

        // 1.5 s stays below the 2 s limit even with the frame before it. The further 0.6 s passes
        // the limit by less than the 0.2 s timeline, which is therefore still playing.
        rig.Harness.AdvanceSeconds(1.5);
        Assert.Equal(DirectorState.Stopped, director.State);
        rig.Harness.AdvanceSeconds(0.6);

        Assert.Equal(DirectorState.Playing, director.State);
        Assert.True(scene.AlreadyPlayed);
    }
}
