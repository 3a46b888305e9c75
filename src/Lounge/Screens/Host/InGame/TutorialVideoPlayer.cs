using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The tutorial's video player: plays a clip into a texture that an image shows. No decoder exists here, so it
/// keeps the playing state and a render texture but draws nothing into it.
/// </summary>
public sealed class TutorialVideoPlayer : Behaviour
{
    public VideoClip? Clip { get; set; }

    /// <summary>The texture the video renders into; made on play, released by <see cref="ReleaseTargetTexture"/>.</summary>
    public Texture2D? TargetTexture { get; private set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        TargetTexture ??= new Texture2D(1, 1);
        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    public void ReleaseTargetTexture() => TargetTexture = null;
}
