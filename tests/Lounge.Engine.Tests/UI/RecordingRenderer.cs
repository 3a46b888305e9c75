/*
 * Stands in for a drawing backend in UI tests by turning filled shapes, triangles, textures and
 * text into entries of Calls, while fonts, text measuring, textures and meshes go to an inner
 * NullRenderer. Each entry carries the clip in force when it was made. BeginFrame empties Calls
 * and Vertices, so tests read them after running a frame; the clip stack and the texture counters
 * carry on from frame to frame. KeepFrame touches nothing, so a kept frame's call to it leaves the
 * last drawing readable.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.UI;

/// <summary>A renderer that records what it is asked to draw, with the clip in force, and measures like the null renderer.</summary>
internal sealed class RecordingRenderer(int width, int height) : IRenderer
{
    private readonly NullRenderer _null = new(width, height);
    private readonly Stack<Rect> _clips = new();

    /// <summary>
    /// Value equality lets a test compare a whole call from one frame with one from another. Text
    /// depends on Kind: the string for "text", the source rectangle for "texture", otherwise null.
    /// A null Clip means no clip was pushed.
    /// </summary>
    public readonly record struct Call(string Kind, Rect Rect, Color Color, string? Text, Rect? Clip);

    public List<Call> Calls { get; } = [];
    public int TexturesCreated { get; private set; }
    public int TexturesUpdated { get; private set; }
    /// <summary>Set, frames in which nothing changed are kept instead of drawn.</summary>
    public bool KeepsUnchangedFrames { get; init; }
    public bool CanKeepFrame => KeepsUnchangedFrames;
    public void KeepFrame() { }

    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public IFont DefaultFont => _null.DefaultFont;

    /// <summary>
    /// The top entry is enough, because PushClip has already cut it to the clips below.
    /// </summary>
    private Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    public void BeginFrame(Color clear)
    {
        Calls.Clear();
        Vertices.Clear();
    }
    public void EndFrame() { }
    public void DrawRectangle(Rect rect, Color color) => Calls.Add(new("rect", rect, color, null, Clip));
    public void DrawRectangleRounded(Rect rect, float radius, Color color) => Calls.Add(new("rounded", rect, color, null, Clip));
    /// <summary>
    /// Outlines, circles and lines leave no entry, so a test can't tell from Calls whether they
    /// were drawn.
    /// </summary>
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }

    /// <summary>
    /// Keeps only the triangle's bounding box; its corners don't go into Vertices, which
    /// DrawTriangles alone fills.
    /// </summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        Calls.Add(new("triangle", Rect.FromMinMax(min, max), color, null, Clip));
    }

    public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba)
    {
        TexturesCreated++;
        return _null.CreateTexture(w, h, rgba);
    }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        TexturesUpdated++;
        _null.UpdateTexture(texture, rgba);
    }

    /// <summary>Every vertex of <see cref="DrawTriangles"/> calls this frame, in order, with the texture of each batch.</summary>
    public List<Vertex2D> Vertices { get; } = [];

    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null)
    {
        // An empty batch has no first vertex to start the bounds from, and leaves no entry.
        if (vertices.Length == 0) return;
        var min = vertices[0].Position;
        var max = min;
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        // The entry takes the first vertex's colour for the whole batch; a test of mixed colours
        // has to read Vertices.
        Calls.Add(new(texture is null ? "triangles" : "textured triangles", Rect.FromMinMax(min, max), vertices[0].Color, null, Clip));
        Vertices.AddRange(vertices);
    }

    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0) =>
        Calls.Add(new("texture", destination, tint, $"{source.X},{source.Y},{source.Width},{source.Height}", Clip));

    public IFont? LoadFont(string path) => null;
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing) => _null.MeasureText(font, text, fontSize, spacing);

    /// <summary>
    /// The rectangle has zero width and the font size as its height, so tests read a run's size
    /// from Rect.Height and its start from Rect.X.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) =>
        Calls.Add(new("text", new Rect(position.X, position.Y, 0, fontSize), color, text, Clip));

    /// <summary>
    /// Nested clips only shrink: (0,0,100,100) followed by (50,50,100,100) stores (50,50,50,50).
    /// </summary>
    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    /// <summary>
    /// Throws on an empty stack, so a pop without its push fails the test.
    /// </summary>
    public void PopClip() => _clips.Pop();
    public void BeginMode3D(Camera3D camera) { }
    public void EndMode3D() { }
    public void DrawSphere(Vector3 center, float radius, Color color) { }
    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) { }
    public void DrawCube(Vector3 center, Vector3 size, Color color) { }
    public IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices) => _null.CreateMesh(vertices, normals, indices);
    public void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color) { }
    public void SaveScreenshot(string path) { }
}
