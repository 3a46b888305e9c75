/*
 * Checks the points at which a timeline stops and waits for the reader. A pause clip holds the
 * director at the clip's start and activates its ResumeTimeline point, and the screen controller
 * then shows the resume button, the next-page button or neither. Build sets up the point, the
 * screen and a timeline with two pause clips, and runs one frame so that they start. The tests
 * then play for ten frames, which is enough to reach the first pause at 0.5, and continue by
 * clicking the button or calling Resume.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Timelines.PauseTimeline;
using Lounge.Engine.UI.Controls;

namespace Lounge.Tests.Timelines;

public sealed class ResumePointTests
{
    private sealed record Scene(ResumeTimeline Point, ResumeTimelineScreenController Screen, Button Resume, Button NextPage);

    /// <summary>
    /// The configure callback runs before the first frame, so a point's settings and position are
    /// in place when it starts.
    /// </summary>
    private static Scene Build(TimelineTestRig rig, bool startActive = true, Action<ResumeTimeline>? configure = null)
    {
        var point = new GameObject("Point");
        // The object is switched off before the component is added, so the point's first
        // activation comes from the pause clip and not from this setup.
        if (!startActive) point.SetActive(false);
        var resume = point.AddComponent<ResumeTimeline>();
        configure?.Invoke(resume);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Button NewButton(string name)
        {
            var rect = new GameObject(name).AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform);
            return rect.GameObject.AddComponent<Button>();
        }
        var resumeButton = NewButton("Resume");
        var nextButton = NewButton("Next");
        var screen = canvas.GameObject.AddComponent<ResumeTimelineScreenController>();
        screen.Configure(resumeButton, nextButton);
        var timeline = new TimelineAsset { Name = "pauses" };
        // This clip finds its point by the object name "Point". The one at 3 names none and tests
        // a pause with nothing to show.
        timeline.AddTrack(new PauseTimelineTrack()).AddClip(new PauseTimelineClip { ResumeTimelineObject = new("Point") }, 0.5, 0.5);
        timeline.AddTrack(new PauseTimelineTrack()).AddClip(new PauseTimelineClip(), 3, 0.1);
        rig.Director.PlayableAsset = timeline;
        rig.Frame();
        return new Scene(resume, screen, resumeButton, nextButton);
    }

    [Fact]
    public void An_active_point_hides_itself_at_start_and_the_pause_clip_shows_it_with_its_button()
    {
        using var rig = new TimelineTestRig();
        var scene = Build(rig);
        // The point hides itself during the frame in Build, so the pause clip can later show it by
        // activating it.
        Assert.False(scene.Point.GameObject.ActiveSelf);
        Assert.False(scene.Resume.GameObject.ActiveSelf);

        rig.Director.Play();
        rig.Frame(10);

        // The director stands exactly at the clip's start, however far the ten frames would have
        // taken it.
        Assert.Equal(0.5, rig.Director.Time, 6);
        Assert.True(scene.Point.GameObject.ActiveSelf);
        Assert.Same(rig.Director, scene.Point.Director);
        Assert.True(scene.Resume.GameObject.ActiveSelf);
        Assert.False(scene.NextPage.GameObject.ActiveSelf);

        // The click takes the button away first; the point itself is still visible three frames
        // later and gone after four more.
        scene.Resume.OnClick.Invoke();
        rig.Frame(3);
        Assert.True(scene.Point.GameObject.ActiveSelf);
        Assert.False(scene.Resume.GameObject.ActiveSelf);
        rig.Frame(4);
        Assert.False(scene.Point.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_inactive_point_is_only_hidden_by_its_first_activation_so_that_pause_shows_no_button()
    {
        using var rig = new TimelineTestRig();
        var scene = Build(rig, startActive: false);

        rig.Director.Play();
        rig.Frame(10);

        // The clip does activate the point, but a point's first activation only hides it, and here
        // that was not used up at start. The screen therefore never receives it, yet the timeline
        // is held at 0.5 and Resume still releases it.
        Assert.False(scene.Point.GameObject.ActiveSelf);
        Assert.Null(scene.Screen.ActiveResumeTimeline);
        Assert.Equal(0.5, rig.Director.Time, 6);
        scene.Point.Resume();
        rig.Frame(2);
        Assert.True(rig.Director.Time > 0.5);
    }

    /// <summary>
    /// Either page setting alone selects the next-page button. Ignoring the feedback hides both
    /// buttons, but the mode is still ResumeTimeline.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(false, false, true, false, false)]
    public void The_point_decides_which_button_shows(bool pageEnds, bool goToNextPage, bool ignoreFeedback, bool resumeShown, bool nextShown)
    {
        using var rig = new TimelineTestRig();
        var scene = Build(rig, configure: p => p.Configure(pageEndsAfterThis: pageEnds, goToNextPage: goToNextPage, ignoreScreenFeedback: ignoreFeedback));

        rig.Director.Play();
        rig.Frame(10);

        Assert.Equal((resumeShown, nextShown), (scene.Resume.GameObject.ActiveSelf, scene.NextPage.GameObject.ActiveSelf));
        Assert.Equal(pageEnds || goToNextPage ? PauseTimelineMode.NextPage : PauseTimelineMode.ResumeTimeline, scene.Screen.CurrentMode);
    }

    /// <summary>
    /// The anchor is the point's place on screen as a fraction, limited to 0 to 1. The origin gives
    /// the centre, 0.5; an x of 1000 lies far to one side and is held at 1, while its y stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(1000f, 0f, 1f, 0.5f)]
    [InlineData(-1000f, -1000f, 0f, 0f)]
    public void The_resume_button_sits_over_the_point_and_stays_on_screen(float x, float y, float anchorX, float anchorY)
    {
        using var rig = new TimelineTestRig();
        var camera = new GameObject(SceneCamera.MainCameraTag).AddComponent<SceneCamera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, 10);
        var scene = Build(rig, configure: p => p.Transform.LocalPosition = new Vector3(x, y, 0));

        rig.Director.Play();
        rig.Frame(10);

        var rect = scene.Resume.RectTransform;
        Assert.Equal(new Vector2(anchorX, anchorY), rect.AnchorMin);
        // Equal minimum and maximum anchors pin the button to one spot instead of stretching it.
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);
    }

    [Fact]
    public void A_change_of_the_active_scene_hides_the_buttons()
    {
        using var rig = new TimelineTestRig();
        var scene = Build(rig);
        rig.Director.Play();
        rig.Frame(10);
        Assert.True(scene.Resume.GameObject.ActiveSelf);

        // Only the active scene changes here; the point and the director are left alone, so the
        // screen has to let go of the point by itself.
        var scenes = rig.Device.Runtime.Scenes;
        scenes.SetActiveScene(scenes.CreateScene("Next"));

        Assert.False(scene.Resume.GameObject.ActiveSelf);
        Assert.Null(scene.Screen.ActiveResumeTimeline);
    }

    [Fact]
    public void A_pause_clip_without_a_point_still_holds_the_timeline()
    {
        using var rig = new TimelineTestRig();
        var scene = Build(rig);
        rig.Director.Play();
        rig.Frame(10);
        scene.Resume.OnClick.Invoke();
        // From 0.5 the director needs 2.5 s to reach the second pause, and it gets 3 s. It still
        // stands at 3.0 with a root speed of 0, and the missing point logs no error.
        rig.Harness.AdvanceSeconds(3);

        Assert.Equal(3.0, rig.Director.Time, 6);
        Assert.Equal(0, rig.Director.PlayableGraph!.GetRootPlayable(0).Speed);
        rig.Device.AssertNoErrors();
    }
}
