/*
 * Tests a frame-sequence video player alone and together with the overlay screen that shows its
 * progress and controls. A nested rig builds a picture, a player with one ten-second clip and,
 * when asked, the screen, and records the player's events as strings in the order they arrive. The
 * tests start a clip, move the harness clock and then read the player, the event list or the
 * screen's controls. The screen is never handed the player by the rig; the tests act on one and
 * check that the other follows.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Video;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Video;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// Owns the UI harness, the textures and the player for one test. The screen is optional, so
    /// player tests run without anything else reacting to playback.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiFrameworkRig Ui = new();
        public readonly FrameSequenceVideoPlayer Player;
        public readonly Texture2D[] Frames = [.. Enumerable.Range(0, 20).Select(_ => new Texture2D(2, 2))];
        /// <summary>
        /// Readable trace of the player's events. Tests compare either the last entry or the whole
        /// list, so a changed format string here breaks them.
        /// </summary>
        public readonly List<string> Events = [];
        public VideoPlayerScreen? Screen;
        public RawImage Picture;

        public Rig()
        {
            var canvas = Ui.Controller.MainCanvas!.Transform;
            Picture = Child("picture", canvas).GameObject.AddComponent<RawImage>();
            Player = new GameObject("player").AddComponent<FrameSequenceVideoPlayer>();
            Player.Target = Picture;
            // 20 frames at 2 per second: a 10 s video.
            Player.AddSequence("intro", Frames, 2);
            Player.EvtVideoPlaybackInitializing += (_, id) => Events.Add("initializing " + id);
            Player.EvtVideoPlaybackStart += (_, id) => Events.Add("start " + id);
            // The third argument is the progress at the stop as a whole percentage, so a stop
            // halfway is recorded as "stop v 50".
            Player.EvtVideoPlaybackStop += (_, id, p) => Events.Add($"stop {id} {p}");
            Player.EvtVideoPlaybackFinished += (_, id) => Events.Add("finished " + id);
            Player.EvtVideoError += (_, id, code, _) => Events.Add($"error {id} {code}");
        }

        public static RectTransform Child(string name, Transform parent)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(parent);
            rt.Stretch();
            return rt;
        }

        /// <summary>
        /// Builds the overlay by hand, wiring the fields and the slider listener that the screen
        /// relies on. The object stays inactive until the wiring is done, so the screen's
        /// enable-time code does not run against null fields. The closing frame lets the screen
        /// settle before a test plays anything.
        /// </summary>
        public VideoPlayerScreen AddScreen()
        {
            var rt = Child("video screen", Ui.Controller.AlwaysOnTopCanvas!.Transform);
            rt.GameObject.SetActive(false);
            var screen = rt.GameObject.AddComponent<VideoPlayerScreen>();
            screen._canvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
            var controls = Child("controls", rt);
            screen._controlsCanvasGroup = controls.GameObject.AddComponent<CanvasGroup>();
            screen._playButton = Child("play", controls).GameObject.AddComponent<Button>();
            screen._pauseButton = Child("pause", controls).GameObject.AddComponent<Button>();
            screen._videoProgressSlider = Child("slider", controls).GameObject.AddComponent<Slider>();
            screen._videoProgressSlider.OnValueChanged.AddListener(screen.OnSlider_ValueChanged);
            screen._videoProgressText = Child("time", controls).GameObject.AddComponent<Text>();
            rt.GameObject.SetActive(true);
            Ui.Frame();
            return Screen = screen;
        }

        /// <summary>
        /// Moves the harness clock, which drives both playback and fades, so no test waits in real
        /// time.
        /// </summary>
        public void Seconds(double s) => Ui.Harness.AdvanceSeconds(s);

        public void Dispose()
        {
            foreach (var f in Frames) f.Dispose();
            Ui.Dispose();
        }
    }

    /// <summary>
    /// The cut-off is inclusive: 0.95 already restarts at 0, while 0.94 is kept. Progress is read
    /// before a frame runs, so playback has not yet moved it.
    /// </summary>
    [Theory]
    [InlineData(0.96f, 0f)]
    [InlineData(0.95f, 0f)]
    [InlineData(0.94f, 0.94f)]
    [InlineData(0f, 0f)]
    public void A_start_point_near_the_end_starts_from_the_beginning(float start, float expected)
    {
        using var rig = new Rig();
        Assert.True(rig.Player.TryPlayVideo("v", "intro", PathType.RelativeToDataFolder, start));
        rig.Player.GetVideoProgressInfo(out var progress, out _, out _);
        Assert.Equal(expected, progress, 3);
        Assert.Equal("v", rig.Player.VideoId);
    }

    /// <summary>
    /// Seeking to 0.97 and stopping reports 100 rather than 97, while 0.5 is reported as it is, 50.
    /// The stop also clears the video id and returns the state to NotInitialized.
    /// </summary>
    [Theory]
    [InlineData(0.97f, 100)]
    [InlineData(0.5f, 50)]
    public void A_stop_near_the_end_reaches_listeners_as_complete(float at, int reported)
    {
        using var rig = new Rig();
        rig.Player.TryPlayVideo("v", "intro", PathType.AbsolutePathOrURL, 0);
        rig.Ui.Frame();
        rig.Player.SeekToPosition(at);
        rig.Player.StopVideo();
        Assert.Equal($"stop v {reported}", rig.Events[^1]);
        Assert.Null(rig.Player.VideoId);
        Assert.Equal(VideoState.NotInitialized, rig.Player.GetVideoState());
    }

    [Fact]
    public void The_player_shows_its_frames_in_real_time_and_a_finished_video_reports_a_full_stop_before_finishing()
    {
        using var rig = new Rig();
        // An unknown sequence name makes the call return false and raises only the error event,
        // with no initializing or start before it. The list is cleared afterwards so that the full
        // comparison below sees one playback only.
        Assert.False(rig.Player.TryPlayVideo("x", "missing", PathType.AbsolutePathOrURL, 0));
        Assert.Equal(["error x 1"], rig.Events);
        rig.Events.Clear();

        rig.Player.TryPlayVideo("v", "intro", PathType.AbsolutePathOrURL, 0);
        Assert.Same(rig.Frames[0], rig.Picture.Texture);
        // With scaled time stopped, frames can advance only if the player counts unscaled time.
        Time.TimeScale = 0;
        // 2.05 s at 2 frames per second is 4.1 frames, so frame 4 is showing. The extra 0.05 s
        // keeps the check away from the exact frame boundary.
        rig.Seconds(2.05);
        Assert.Equal(4, rig.Player.CurrentFrame);
        Assert.Same(rig.Frames[4], rig.Picture.Texture);
        // This brings the total to 11.05 s, past the 10 s length. The natural end raises the stop
        // with 100 first and then the finish, and the last frame stays on the picture.
        rig.Seconds(9);
        Assert.Equal(["initializing v", "start v", "stop v 100", "finished v"], rig.Events);
        Assert.Same(rig.Frames[19], rig.Picture.Texture);
    }

    /// <summary>
    /// Minutes are not carried into hours: 6000 s reads 100:00. Both parts are padded to at least
    /// two digits.
    /// </summary>
    [Theory]
    [InlineData(59, 61, "00:59 / 01:01")]
    [InlineData(90, 605, "01:30 / 10:05")]
    [InlineData(0, 0, "00:00 / 00:00")]
    [InlineData(6000, 6001, "100:00 / 100:01")]
    public void The_progress_text_reads_minutes_and_seconds(int current, int duration, string text) =>
        Assert.Equal(text, VideoPlayerScreen.ProgressText(current, duration));

    [Fact]
    public void The_overlay_fades_in_with_a_video_hides_its_controls_follows_progress_and_seeks()
    {
        using var rig = new Rig();
        var screen = rig.AddScreen();
        var overlay = screen._canvasGroup!;
        var controls = screen._controlsCanvasGroup!;
        Assert.Equal((0f, false), (overlay.Alpha, overlay.BlocksRaycasts));

        rig.Player.TryPlayVideo("v", "intro", PathType.AbsolutePathOrURL, 0);
        // The screen follows the player's events at once; no frame has run since the video was
        // started.
        Assert.Equal(VideoState.Playing, screen.ScreenState);
        Assert.Equal(0f, controls.Alpha);
        Assert.True(screen._pauseButton!.GameObject.ActiveSelf);
        Assert.False(screen._playButton!.GameObject.ActiveSelf);
        rig.Seconds(0.6);
        Assert.Equal((1f, true), (overlay.Alpha, overlay.BlocksRaycasts));

        // With the 0.6 s above this is about 2.1 s of playback: two whole seconds, and 0.21 of the
        // clip, which matches 0.2 at one decimal.
        rig.Seconds(1.5);
        Assert.Equal("00:02 / 00:10", screen._videoProgressText!.Content);
        Assert.Equal(0.2f, screen._videoProgressSlider!.Value, 1);

        // A tap brings the controls back; another while they fade in does not restart their timer.
        screen.OnButtonClick_Background();
        rig.Seconds(0.2);
        screen.OnButtonClick_Background();
        rig.Seconds(0.4);
        Assert.Equal(1f, controls.Alpha);
        // Now 3.1 s after the first tap. Hiding has begun because the timer runs from that tap;
        // had the tap at 0.2 s restarted it, hiding would begin at 3.2 s and alpha would still be
        // 1. At 3.7 s the fade is over.
        rig.Seconds(2.5);
        Assert.True(controls.Alpha < 1, "the controls did not start hiding 3 s after the first tap");
        rig.Seconds(0.6);
        Assert.Equal(0f, controls.Alpha);

        // Moving the slider seeks.
        screen._videoProgressSlider.Value = 0.75f;
        Assert.Equal(15, rig.Player.CurrentFrame);
        rig.Ui.Frame();
        Assert.Equal("00:07 / 00:10", screen._videoProgressText.Content);
    }

    [Fact]
    public void While_paused_the_controls_stay_and_a_tap_does_nothing_and_a_finished_video_lets_the_next_one_show()
    {
        using var rig = new Rig();
        var screen = rig.AddScreen();
        rig.Player.TryPlayVideo("v", "intro", PathType.AbsolutePathOrURL, 0);
        rig.Ui.Frame();
        screen.OnButtonClick_Background();
        rig.Seconds(0.6);
        screen.OnButtonClick_PauseVideo();
        Assert.Equal(VideoState.Paused, rig.Player.GetVideoState());
        Assert.True(screen._playButton!.GameObject.ActiveSelf);
        Assert.False(screen._pauseButton!.GameObject.ActiveSelf);
        var frame = rig.Player.CurrentFrame;
        // Five seconds would be enough to hide the controls during playback, so an alpha of 1
        // shows that the pause holds them. The frame must not move either.
        rig.Seconds(5);
        Assert.Equal(1f, screen._controlsCanvasGroup!.Alpha);
        Assert.Equal(frame, rig.Player.CurrentFrame);
        // The target alpha is checked rather than the current one, because a wrongly started fade
        // would not show in the current alpha before a frame runs.
        screen.OnButtonClick_Background();
        Assert.Equal(1f, screen.ControlGroupTargetAlpha);

        screen.OnButtonClick_ResumeVideo();
        Assert.Equal(VideoState.Playing, rig.Player.GetVideoState());
        rig.Seconds(3.7);
        Assert.Equal(0f, screen._controlsCanvasGroup.Alpha);

        // Played time now exceeds 10 s, with several seconds left over for the overlay to fade out
        // after the finish.
        rig.Seconds(10);
        Assert.Contains("finished v", rig.Events);
        Assert.Equal(0f, screen._canvasGroup!.Alpha);
        Assert.Equal(VideoState.NotInitialized, screen.ScreenState);

        // A second video on the same screen shows that the finish left it able to react again.
        // Closing the screen stops the player about 0.6 s into the clip, which is reported as 5
        // percent.
        rig.Player.TryPlayVideo("w", "intro", PathType.AbsolutePathOrURL, 0);
        rig.Seconds(0.6);
        Assert.Equal(1f, screen._canvasGroup.Alpha);
        screen.OnButtonClick_CloseScreen();
        Assert.Equal("stop w 5", rig.Events[^1]);
        rig.Seconds(0.6);
        Assert.Equal(0f, screen._canvasGroup.Alpha);
    }
}
