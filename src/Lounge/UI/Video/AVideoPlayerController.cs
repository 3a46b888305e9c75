using Lounge.Framework.Core;

namespace Lounge.UI.Video;

/// <summary>
/// The front every concrete video player derives from: it keeps the current video's identifier, starts a video
/// near its end from the beginning, reports a stop near the end as complete, and raises the playback events.
/// </summary>
public abstract class AVideoPlayerController : SingletonBehaviour<AVideoPlayerController>
{
    /// <summary>Progress in percent from which a video counts as complete.</summary>
    public const int VideoProgressConsiderCompleteThreshold = 95;

    private string? _videoId;

    public string? VideoId => _videoId;

    public event VideoPlayerErrorEventHandler? EvtVideoError;
    public event VideoPlayerEventHandler? EvtVideoReadyToPlay;
    public event VideoPlayerEventHandler? EvtVideoPlaybackInitializing;
    public event VideoPlayerEventHandler? EvtVideoPlaybackStart;
    public event VideoPlayerEventHandler? EvtVideoPlaybackFinished;
    public event VideoPlaybackStopEventHandler? EvtVideoPlaybackStop;

    public abstract void SeekToPosition(float value);
    public abstract string GetVideoPath();
    public abstract PathType GetVideoPathType();
    public abstract VideoState GetVideoState();
    protected abstract bool _TryPlayVideo(string path, PathType pathType, float startAtTimePercent);
    protected abstract void _StopVideo();

    /// <param name="progress">Played fraction, 0 to 1.</param>
    public abstract void GetVideoProgressInfo(out float progress, out int currentTimeSecs, out int durationSecs);

    public abstract void SetPauseState(bool pauseState);

    public bool TryPlayVideo(string videoId, string path, PathType pathType, float startAtTimePercent)
    {
        _videoId = videoId;
        if (startAtTimePercent * 100 >= VideoProgressConsiderCompleteThreshold) startAtTimePercent = 0;
        return _TryPlayVideo(path, pathType, startAtTimePercent);
    }

    public void StopVideo()
    {
        _StopVideo();
        _videoId = null;
    }

    protected void TriggerVideoErrorEvent(int errorCode, string errorMsg) => EvtVideoError?.Invoke(this, _videoId, errorCode, errorMsg);
    protected void TriggerVideoReadyToPlayEvent() => EvtVideoReadyToPlay?.Invoke(this, _videoId);
    protected void TriggerVideoPlaybackInitializingEvent() => EvtVideoPlaybackInitializing?.Invoke(this, _videoId);
    protected void TriggerVideoPlaybackStartEvent() => EvtVideoPlaybackStart?.Invoke(this, _videoId);

    protected void TriggerVideoPlaybackStopEvent(int progress) =>
        EvtVideoPlaybackStop?.Invoke(this, _videoId, progress >= VideoProgressConsiderCompleteThreshold ? 100 : progress);

    protected void TriggerVideoPlaybackFinishedEvent()
    {
        EvtVideoPlaybackStop?.Invoke(this, _videoId, 100);
        EvtVideoPlaybackFinished?.Invoke(this, _videoId);
    }
}
