/*
 * Stands in for a real renderer where there is no screen: shape, texture and text draws do
 * nothing, while calls that return or check something still give usable answers. Textures, fonts
 * and meshes are small private records that hold only a size, a name or a vertex count. BeginFrame
 * empties the list of material draws, the DrawMesh overload taking a shader appends to it, and
 * EndFrame counts the frame, so a caller can inspect what would have been drawn.
 */
using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A renderer that draws nothing, for headless devices. Text is measured with fixed proportions (advance 0.5 of the
/// size per character, line height 1.0) so that layout is deterministic.
/// </summary>
public sealed class NullRenderer(int width = 1280, int height = 720) : IRenderer
{
    /// <summary>
    /// Raised by PushClip and lowered by PopClip, only to catch an unmatched pop. BeginFrame does
    /// not reset it, so the depth carries over from one frame to the next.
    /// </summary>
    private int _clipDepth;
    private readonly List<MeshDraw> _meshDraws = [];

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public int FramesDrawn { get; private set; }
    public IFont DefaultFont { get; } = new NullFont("null");
    public GraphicsDeviceInfo GraphicsDevice => GraphicsDeviceInfo.Null;

    /// <summary>The material draws of the frame being drawn (or the last one), in order; the list is reused.</summary>
    public IReadOnlyList<MeshDraw> MeshDraws => _meshDraws;

    /// <summary>
    /// Clearing here rather than in EndFrame keeps the finished frame's draws readable until the
    /// next one begins.
    /// </summary>
    public void BeginFrame(Color clear) => _meshDraws.Clear();
    public void EndFrame() => FramesDrawn++;
    public void DrawRectangle(Rect rect, Color color) { }
    public void DrawRectangleRounded(Rect rect, float radius, Color color) { }
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null) { }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel: a 2 by 2 texture needs exactly 16.
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size.", nameof(rgba));
        return new NullTexture(width, height);
    }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        // NullTexture is private, so this rejects textures of other renderers; the size it carries
        // then checks the new data, which is not kept.
        if (texture is not NullTexture t) throw new ArgumentException("The texture was not made by the null renderer.", nameof(texture));
        if (rgba.Length != t.Width * t.Height * 4) throw new ArgumentException("RGBA data does not match the size.", nameof(rgba));
    }

    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0) { }
    /// <summary>
    /// Only the file's existence is checked; its content is never read, and a missing file gives
    /// null.
    /// </summary>
    public IFont? LoadFont(string path) => File.Exists(path) ? new NullFont(Path.GetFileNameWithoutExtension(path)) : null;

    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing)
    {
        var lines = text.Split('\n');
        // Spacing goes between characters, hence length minus one; the zero case keeps an empty
        // line from adding a negative spacing. For "ab\nc" at size 10 and spacing 2 the lines are
        // 12 and 5 wide, giving (12, 20). Empty text still splits into one line, so Max has an
        // element and the height is one font size.
        var widest = lines.Max(l => l.Length == 0 ? 0 : l.Length * fontSize * 0.5f + (l.Length - 1) * spacing);
        return new Vector2(widest, lines.Length * fontSize);
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) { }
    public void PushClip(Rect rect) => _clipDepth++;

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clipDepth--;
    }

    public void BeginMode3D(Camera3D camera) { }
    public void EndMode3D() { }
    public void DrawSphere(Vector3 center, float radius, Color color) { }
    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) { }
    public void DrawCube(Vector3 center, Vector3 size, Color color) { }
    public IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices) => new NullMesh(vertices.Length);
    public void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color) { }
    public IMesh CreateMesh(Mesh mesh) => new NullMesh(mesh.VertexCount);

    /// <summary>
    /// The vertex count of a NullMesh is fixed, so a mesh whose count changed returns false, as
    /// does a foreign one.
    /// </summary>
    public bool UpdateMesh(IMesh native, Mesh mesh) => native is NullMesh m && m.VertexCount == mesh.VertexCount;

    /// <summary>
    /// Values are copied out at once, so later changes to the properties don't alter the recorded
    /// draw. Alpha counts as 1 when the properties hold none.
    /// </summary>
    public void DrawMesh(IMesh mesh, Matrix4x4 transform, Shader shader, MaterialProperties properties, RenderState state) =>
        _meshDraws.Add(new MeshDraw(shader, transform, state.Transparent, properties.GetVector(Shader.ColorId),
            properties.Has(Shader.AlphaId) ? properties.GetFloat(Shader.AlphaId) : 1f));

    public void SaveScreenshot(string path) => throw new NotSupportedException("A headless device has no screen to save.");

    /// <summary>One material draw: the shader, the world transform, whether it was blended, its "_Color" and "_Alpha".</summary>
    public readonly record struct MeshDraw(Shader Shader, Matrix4x4 Transform, bool Transparent, Vector4 Color, float Alpha)
    {
        public Vector3 Position => Transform.Translation;
    }

    /// <summary>
    /// As a record it compares by value: two textures of equal size are equal, so tell them apart
    /// by reference.
    /// </summary>
    private sealed record NullTexture(int Width, int Height) : ITexture
    {
        public void Dispose() { }
    }

    private sealed record NullFont(string Name) : IFont
    {
        public void Dispose() { }
    }

    private sealed record NullMesh(int VertexCount) : IMesh
    {
        public void Dispose() { }
    }
}
