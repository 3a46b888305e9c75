/*
 * Plays registered frame lists by advancing a clock and showing the frame that belongs to the
 * current time. A sequence must be added under its path before TryPlayVideo can find it. A
 * successful request sets the state to Ready, and the next Update turns it to Playing. From then
 * on Update moves the clock until the end, where it resets the state and reports the finish.
 */
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Video;

/// <summary>
/// A player of picture sequences: a "video" is a list of frames at a frame rate, registered under a path, shown
/// one after another on a raw image in real time. It stands in for a real decoder behind the player front.
/// </summary>
public sealed class FrameSequenceVideoPlayer : AVideoPlayerController
{
    public const int UnknownVideoError = 1;

    private readonly Dictionary<string, (Texture2D[] Frames, float Fps)> _sequences = new(StringComparer.Ordinal);
    private Texture2D[] _frames = [];
    private float _fps = 1;
    private string _path = "";
    private PathType _pathType;
    private VideoState _state = VideoState.NotInitialized;
    private double _time;
    private bool _startPending;

    /// <summary>Where the frames are shown.</summary>
    public RawImage? Target { get; set; }

    /// <summary>
    /// Capped because the clock may equal the duration: with 50 frames at 25 per second, 1.5 s
    /// gives frame 37, while 2 s would give 50 and is held at 49. It is -1 before any sequence is
    /// loaded.
    /// </summary>
    public int CurrentFrame => _frames.Length == 0 ? -1 : Math.Min(_frames.Length - 1, (int)(_time * _fps));

    private double Duration => _frames.Length / (double)_fps;

    public void AddSequence(string path, Texture2D[] frames, float framesPerSecond)
    {
        ArgumentNullException.ThrowIfNull(frames);
        // The negated comparison also rejects NaN, which a plain "<= 0" test would let through.
        if (frames.Length == 0 || !(framesPerSecond > 0)) throw new ArgumentException("A sequence needs frames and a positive frame rate.");
        // The array is copied, so later changes to the caller's array have no effect. Adding a
        // path again replaces its entry, but a sequence already loaded keeps its frames.
        _sequences[path] = ([.. frames], framesPerSecond);
    }

    public override string GetVideoPath() => _path;
    public override PathType GetVideoPathType() => _pathType;
    public override VideoState GetVideoState() => _state;

    protected override bool _TryPlayVideo(string path, PathType pathType, float startAtTimePercent)
    {
        if (!_sequences.TryGetValue(path, out var sequence))
        {
            // An unknown path leaves the loaded sequence, clock and state untouched.
            TriggerVideoErrorEvent(UnknownVideoError, "No video at " + path);
            return false;
        }
        (_frames, _fps, _path, _pathType) = (sequence.Frames, sequence.Fps, path, pathType);
        // Despite its name, the start value is a fraction: 0.25 of an 8 s sequence starts at 2 s.
        _time = Math.Clamp(startAtTimePercent, 0, 1) * Duration;
        _state = VideoState.Ready;
        _startPending = true;
        TriggerVideoPlaybackInitializingEvent();
        TriggerVideoReadyToPlayEvent();
        ShowFrame();
        return true;
    }

    protected override void _StopVideo()
    {
        if (_state == VideoState.NotInitialized) return;
        // Progress is read before the state is reset, because it counts as 0 once the state is
        // NotInitialized.
        GetVideoProgressInfo(out var progress, out _, out _);
        _state = VideoState.NotInitialized;
        TriggerVideoPlaybackStopEvent((int)(progress * 100));
    }

    public override void SeekToPosition(float value)
    {
        if (_state == VideoState.NotInitialized) return;
        _time = Math.Clamp(value, 0, 1) * Duration;
        ShowFrame();
    }

    public override void GetVideoProgressInfo(out float progress, out int currentTimeSecs, out int durationSecs)
    {
        var duration = Duration;
        progress = _state == VideoState.NotInitialized || duration <= 0 ? 0 : (float)Math.Clamp(_time / duration, 0, 1);
        currentTimeSecs = (int)_time;
        durationSecs = (int)duration;
    }

    public override void SetPauseState(bool pauseState)
    {
        // Only a running or paused video reacts; Ready and NotInitialized stay as they are.
        if (_state is VideoState.Playing or VideoState.Paused) _state = pauseState ? VideoState.Paused : VideoState.Playing;
    }

    protected override void Update()
    {
        // Playback starts in the frame after the request, as a decoder answers.
        if (_startPending)
        {
            _startPending = false;
            _state = VideoState.Playing;
            TriggerVideoPlaybackStartEvent();
            return;
        }
        if (_state != VideoState.Playing) return;
        _time += Time.UnscaledDeltaTime;
        if (_time >= Duration)
        {
            // The clock is pinned to the end so that the last frame is shown. The state is reset
            // before the event, so a listener that starts another video from it does not have its
            // new state overwritten.
            _time = Duration;
            ShowFrame();
            _state = VideoState.NotInitialized;
            TriggerVideoPlaybackFinishedEvent();
            return;
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (EngineObject.IsAlive(Target) && CurrentFrame >= 0) Target.Texture = _frames[CurrentFrame];
    }
}
