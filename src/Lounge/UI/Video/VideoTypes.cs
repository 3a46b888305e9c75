/*
 * Gives video players and their listeners a shared set of path roots, playback states and callback
 * signatures.
 */
namespace Lounge.UI.Video;

/// <summary>Where a video path points.</summary>
public enum PathType
{
    AbsolutePathOrURL = 0,
    RelativeToProjectFolder = 1,
    RelativeToStreamingAssetsFolder = 2,
    RelativeToDataFolder = 3,
    RelativeToPersistentDataFolder = 4,
}

public enum VideoState
{
    /// <summary>
    /// A VideoState field left unassigned holds 0, which is Ready, so this state has to be set
    /// explicitly.
    /// </summary>
    NotInitialized = -1,
    Ready = 0,
    Playing = 1,
    Paused = 2,
}

public delegate void VideoPlayerErrorEventHandler(AVideoPlayerController controller, string? videoId, int errorCode, string errorMessage);

public delegate void VideoPlayerEventHandler(AVideoPlayerController controller, string? videoId);

public delegate void VideoPlaybackStopEventHandler(AVideoPlayerController controller, string? videoId, int progress);
