using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.TestSupport;

/// <summary>
/// A renderer that draws nothing but behaves as a window's does in what it reports: a named graphics device, a GPU
/// timer whose frames take <see cref="GpuSecondsPerFrame"/>, the frame pacing asked of it and scalable buffers.
/// </summary>
public sealed class TimedRenderer(int width = 1280, int height = 720) : IRenderer
{
    private readonly NullRenderer _null = new(width, height);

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

    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public IFont DefaultFont => _null.DefaultFont;
    public void BeginFrame(Color clear) { }
    public void EndFrame() => LastGpuFrameSeconds = GpuSecondsPerFrame;
    public void DrawRectangle(Rect rect, Color color) { }
    public void DrawRectangleRounded(Rect rect, float radius, Color color) { }
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => _null.CreateTexture(w, h, rgba);
    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0) { }
    public IFont? LoadFont(string path) => _null.LoadFont(path);
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing) => _null.MeasureText(font, text, fontSize, spacing);
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) { }
    public void PushClip(Rect rect) => _null.PushClip(rect);
    public void PopClip() => _null.PopClip();
    public void BeginMode3D(Camera3D camera) { }
    public void EndMode3D() { }
    public void DrawSphere(Vector3 center, float radius, Color color) { }
    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) { }
    public void DrawCube(Vector3 center, Vector3 size, Color color) { }
    public IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices) => _null.CreateMesh(vertices, normals, indices);
    public void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color) { }
    public void SaveScreenshot(string path) { }
}
