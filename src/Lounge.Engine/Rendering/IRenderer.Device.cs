using System.Numerics;

namespace Lounge.Engine.Rendering;

// What a renderer can tell about its graphics device and frame timing, and the frame pacing it applies. A renderer
// that says nothing keeps the defaults: an unknown device, no GPU timer, no frame pacing, no scalable buffers.
public partial interface IRenderer
{
    /// <summary>The graphics API, device and vendor this renderer draws with.</summary>
    GraphicsDeviceInfo GraphicsDevice => GraphicsDeviceInfo.Unknown;

    /// <summary>Ticks per second of the renderer's GPU timing; 0 when it cannot time the graphics device's work.</summary>
    ulong GpuTimerFrequency => 0;

    /// <summary>Seconds the graphics device's work of the last frame took, as far as the renderer can measure it.</summary>
    double LastGpuFrameSeconds => 0;

    /// <summary>Paces frames to this many per second; 0 or less is the renderer's default pacing.</summary>
    void SetTargetFrameRate(int framesPerSecond) { }

    /// <summary>
    /// Resizes the scalable render buffers to fractions of the screen; returns the fractions the buffers have
    /// afterwards (1 × 1 for a renderer without scalable buffers).
    /// </summary>
    Vector2 ResizeRenderBuffers(float widthScale, float heightScale) => Vector2.One;
}
