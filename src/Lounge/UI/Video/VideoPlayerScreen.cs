/*
 * Drives the video overlay from two sources: the player's initializing and finished events, and
 * the clicks of its own controls. Start finds the player once and subscribes to it; without a
 * player the overlay stays hidden. Update polls the player for progress and hides the controls
 * when their time is up. The screen keeps its own state beside the player's, and the click
 * handlers and buttons go by the screen's.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Video;

/// <summary>
/// The full-screen video overlay: play, pause, close, a seek slider and the elapsed and total time, following the
/// video player. It fades in when a video starts and out when it ends or is closed; while playing, its controls
/// hide after a delay and a tap on the background brings them back.
/// </summary>
public class VideoPlayerScreen : Behaviour
{
    public const string ProgressFormat = "{0:00}:{1:00} / {2:00}:{3:00}";

    internal CanvasGroup? _canvasGroup;
    internal float _fadeTime = 0.5f;
    internal CanvasGroup? _controlsCanvasGroup;
    internal float _controlsGroupFadeOutDelay = 3;
    internal Button? _playButton;
    internal Button? _pauseButton;
    internal Slider? _videoProgressSlider;
    internal Text? _videoProgressText;
    internal VideoState _screenState = VideoState.NotInitialized;
    private Tween? _controlsCanvasGroupTweener;
    /// <summary>
    /// The alpha the controls were last sent towards, 0 or 1, which can differ from their actual
    /// alpha during a fade.
    /// </summary>
    private float _controlGroupTargetAlpha;
    /// <summary>
    /// Whole second last shown; -1 matches no real time and so forces a refresh.
    /// </summary>
    private int _lastProgressUpdateTiming = -1;
    /// <summary>
    /// Scaled time at which the controls may hide; a negative value means no hiding is scheduled.
    /// </summary>
    private double _timeToHideControls = -1;
    private AVideoPlayerController? _controller;

    public VideoState ScreenState => _screenState;
    public float ControlGroupTargetAlpha => _controlGroupTargetAlpha;

    protected override void Start()
    {
        base.Start();
        _canvasGroup.SetAlpha(0, false);
        _controller = AVideoPlayerController.DoesInstanceExist();
        if (_controller is null) return;
        _controller.EvtVideoPlaybackInitializing += OnPlaybackInitializing;
        _controller.EvtVideoPlaybackFinished += OnPlaybackFinished;
    }

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_controller))
        {
            _controller.EvtVideoPlaybackInitializing -= OnPlaybackInitializing;
            _controller.EvtVideoPlaybackFinished -= OnPlaybackFinished;
        }
        base.OnDestroy();
    }

    public void OnButtonClick_PauseVideo()
    {
        if (_screenState == VideoState.Paused) return;
        // The state is set before SetPauseState, since RefreshButtonsState reads it to choose
        // between the play and pause buttons.
        _screenState = VideoState.Paused;
        SetPauseState(true);
    }

    public void OnButtonClick_ResumeVideo()
    {
        if (_screenState == VideoState.Playing) return;
        _screenState = VideoState.Playing;
        SetPauseState(false);
        // Restarts the delay, as a deadline that passed during the pause would otherwise hide the
        // controls at once.
        RefreshDelayToHideControls();
    }

    public void OnButtonClick_CloseScreen()
    {
        if (_screenState == VideoState.NotInitialized) return;
        // With the state already idle, a finished event arriving during StopVideo would be
        // ignored, so Close runs just once.
        _screenState = VideoState.NotInitialized;
        _controller?.StopVideo();
        Close();
    }

    public void OnButtonClick_Background()
    {
        // Controls do not hide by themselves while paused, so a tap has nothing to bring back.
        if (_screenState == VideoState.Paused) return;
        if (_controlsCanvasGroupTweener is not null)
        {
            // A target of 0 means the controls are hidden or on their way out; that fade is killed
            // so it cannot work against the new one.
            if (_controlGroupTargetAlpha == 0)
            {
                _controlsCanvasGroupTweener.Kill();
                _controlsCanvasGroupTweener = null;
            }
            // The controls are already shown or appearing. The tap leaves the hide time as it is.
            if (_controlGroupTargetAlpha == 1) return;
        }
        RefreshDelayToHideControls();
        _controlGroupTargetAlpha = 1;
        _controlsCanvasGroupTweener = FadeCanvasGroup(_controlsCanvasGroup, 1, _fadeTime);
    }

    public void OnSlider_ValueChanged(float value) => _controller?.SeekToPosition(value);

    /// <summary>
    /// With the default delay of 3, a call at 10 s lets the controls hide from 13 s on. Scaled time
    /// is used, so the wait stretches when the game runs slowly.
    /// </summary>
    public void RefreshDelayToHideControls() => _timeToHideControls = Time.ScaledTime + _controlsGroupFadeOutDelay;

    public void SetPauseState(bool pauseState)
    {
        _controller?.SetPauseState(pauseState);
        RefreshButtonsState();
    }

    public virtual void RefreshButtonsState()
    {
        _pauseButton?.GameObject.SetActive(_screenState != VideoState.Paused);
        _playButton?.GameObject.SetActive(_screenState == VideoState.Paused);
    }

    private void OnPlaybackInitializing(AVideoPlayerController controller, string? videoId)
    {
        // If another video starts while the overlay is up, the fade and the music stop are not
        // repeated.
        if (_screenState != VideoState.NotInitialized) return;
        _screenState = VideoState.Playing;
        AudioController.DoesInstanceExist()?.StopMusic(null);
        FadeCanvasGroup(_canvasGroup, 1, _fadeTime);
        ShowProgress(0, 0, 0);
        _lastProgressUpdateTiming = -1;
        RefreshButtonsState();
        // Each showing begins with the controls hidden; a background tap brings them in.
        _controlGroupTargetAlpha = 0;
        _controlsCanvasGroup.SetAlpha(0, false);
    }

    private void OnPlaybackFinished(AVideoPlayerController controller, string? videoId)
    {
        // Skips the closing steps when the overlay is idle, so the menu music is not started
        // again.
        if (_screenState == VideoState.NotInitialized) return;
        // Back to its idle state, so that the next video shows the overlay again.
        _screenState = VideoState.NotInitialized;
        Close();
    }

    private void Close()
    {
        FadeCanvasGroup(_canvasGroup, 0, _fadeTime);
        AudioController.DoesInstanceExist()?.PlayMusic(MusicKind.MainMenu);
    }

    protected override void Update()
    {
        if (_controller is not null && EngineObject.IsAlive(_controller) && _controller.GetVideoState() != VideoState.NotInitialized)
        {
            _controller.GetVideoProgressInfo(out var progress, out var current, out var duration);
            // Slider and text change only when the whole second does, not in each frame.
            if (current != _lastProgressUpdateTiming)
            {
                _lastProgressUpdateTiming = current;
                ShowProgress(progress, current, duration);
            }
        }
        // Hiding needs an expired delay, a screen that is not paused, and controls that are
        // visible and not already fading out. The target check keeps a new fade from starting in
        // each frame until the alpha reaches 0.
        if (_screenState != VideoState.Paused && _timeToHideControls >= 0 && Time.ScaledTime >= _timeToHideControls
            && _controlsCanvasGroup is not null && !_controlsCanvasGroup.Alpha.Approximately(0) && _controlGroupTargetAlpha != 0)
        {
            _controlGroupTargetAlpha = 0;
            _controlsCanvasGroupTweener = FadeCanvasGroup(_controlsCanvasGroup, 0, _fadeTime);
        }
    }

    private void ShowProgress(float progress, int current, int duration)
    {
        // Setting the value silently keeps OnSlider_ValueChanged from treating a progress update
        // as a seek by the user.
        _videoProgressSlider?.SetValueWithoutNotify(progress);
        if (EngineObject.IsAlive(_videoProgressText)) _videoProgressText.Content = ProgressText(current, duration);
    }

    /// <summary>Elapsed and total time as minutes and seconds: 90 of 605 s reads "01:30 / 10:05".</summary>
    public static string ProgressText(int currentSecs, int durationSecs) =>
        string.Format(CultureInfo.InvariantCulture, ProgressFormat, currentSecs / 60, currentSecs % 60, durationSecs / 60, durationSecs % 60);

    /// <summary>Fades the group to the alpha through <c>SetAlpha</c> (it blocks the pointer while above 0); none when it is there already.</summary>
    public static Tween? FadeCanvasGroup(CanvasGroup? group, float targetAlpha, float fadeTime)
    {
        // A null result also covers a missing or destroyed group, so callers must not count on
        // getting a tween.
        if (!EngineObject.IsAlive(group) || group.Alpha.Approximately(targetAlpha)) return null;
        // The getter reads the alpha from the group itself, so a fade begins at the current value:
        // a group at 0.4 sent to 1 starts from 0.4.
        return Tween.To(() => group.Alpha, v => group.SetAlpha(v, true), targetAlpha, fadeTime).SetTarget(group);
    }
}
