using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.TestSupport;

/// <summary>
/// A renderer that draws nothing but behaves as a window's does in what it reports: a named graphics device, a GPU
/// timer whose frames take <see cref="GpuSecondsPerFrame"/>, the frame pacing asked of it and scalable buffers.
/// </summary>
public sealed class TimedRenderer(int width = 1280, int height = 720) : QuietRenderer(width, height), IRenderer
{
    public double GpuSecondsPerFrame { get; set; } = 0.01;
    public List<int> TargetFrameRates { get; } = [];
    public List<(float Width, float Height)> Resizes { get; } = [];

    public GraphicsDeviceInfo GraphicsDevice { get; set; } = new("OpenGL 3.3", "Test GPU 9000", "Test Vendor");
    public ulong GpuTimerFrequency { get; set; } = 1_000_000_000;
    public double LastGpuFrameSeconds { get; private set; }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRates.Add(framesPerSecond);

    public Vector2 ResizeRenderBuffers(float widthScale, float heightScale)
    {
        Resizes.Add((widthScale, heightScale));
        return new Vector2(widthScale, heightScale);
    }

    public override void EndFrame() => LastGpuFrameSeconds = GpuSecondsPerFrame;
}
