namespace Lounge.Engine.Rendering;

// Frames left undrawn: a renderer whose last frame stays on screen may end a frame without drawing it.
public partial interface IRenderer
{
    /// <summary>
    /// Whether this frame may leave the last drawn one on screen; false while the screen needs drawing whatever the
    /// passes say (a window that was resized, exposed, shown or focused) and for renderers that cannot keep a frame.
    /// </summary>
    bool CanKeepFrame => false;

    /// <summary>
    /// Ends a frame without drawing it, in place of <see cref="BeginFrame"/> and <see cref="EndFrame"/>: input
    /// events are still read and the frame's pacing still waits for its slot.
    /// </summary>
    void KeepFrame() { }
}
