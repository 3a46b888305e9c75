/*
 * Lets code that needs a renderer run in tests without a window by splitting the IRenderer calls
 * in two. Calls that hand back a font, texture, mesh or measurement, and those that update a
 * texture or change the clip, go to one private NullRenderer; drawing, 3D mode and screenshot
 * calls have empty bodies. Subclasses hook into the frame through the virtual BeginFrame and
 * EndFrame, as TimedRenderer does to publish its GPU time when a frame ends.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.TestSupport;

/// <summary>
/// A renderer that draws nothing and measures like the null renderer: the base of test renderers that change only
/// what they report (re-implement <see cref="IRenderer"/> to replace one of its default members).
/// </summary>
public class QuietRenderer(int width = 1280, int height = 720) : IRenderer
{
    /// <summary>
    /// Takes the same width and height that ScreenWidth and ScreenHeight report, so the two cannot
    /// disagree. Textures made by CreateTexture come from this instance and go back to it in
    /// UpdateTexture.
    /// </summary>
    private readonly NullRenderer _null = new(width, height);

    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public IFont DefaultFont => _null.DefaultFont;
    /// <summary>
    /// Empty, as EndFrame is, so an override loses nothing by not calling the base.
    /// </summary>
    public virtual void BeginFrame(Color clear) { }
    public virtual void EndFrame() { }
    public void DrawRectangle(Rect rect, Color color) { }
    public void DrawRectangleRounded(Rect rect, float radius, Color color) { }
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null) { }
    public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => _null.CreateTexture(w, h, rgba);
    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba) => _null.UpdateTexture(texture, rgba);
    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0) { }
    public IFont? LoadFont(string path) => _null.LoadFont(path);
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing) => _null.MeasureText(font, text, fontSize, spacing);
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) { }
    /// <summary>
    /// Push and pop must reach the same inner renderer; forwarding only one would leave its clips
    /// unmatched.
    /// </summary>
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
