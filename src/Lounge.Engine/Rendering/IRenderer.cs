using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// What the game draws with during a device's draw step. Coordinates are screen pixels with the origin at the top
/// left. The window backend implements it; headless devices have none, or the <see cref="NullRenderer"/>.
/// </summary>
public partial interface IRenderer
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    void DrawRectangle(Rect rect, Color color);
    void DrawRectangleRounded(Rect rect, float radius, Color color);
    void DrawRectangleLines(Rect rect, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>
    /// Fills triangles, every three vertices one, in either winding; colours are blended across each triangle and
    /// multiply the texture when one is given (texture coordinates 0..1). Shape builders feed it.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null);

    /// <summary>Makes a texture from tightly packed RGBA bytes, rows from the top.</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces all pixels of a texture this renderer made (same size, tightly packed RGBA, rows from the top).</summary>
    void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba);
    void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0);

    /// <summary>The font found at start (a TTF with Latin accents when one exists).</summary>
    IFont DefaultFont { get; }
    IFont? LoadFont(string path);
    Vector2 MeasureText(IFont font, string text, float fontSize, float spacing);
    void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color);

    /// <summary>Clips drawing to a rectangle (intersected with the enclosing clip) until the matching pop.</summary>
    void PushClip(Rect rect);
    void PopClip();

    void BeginMode3D(Camera3D camera);
    void EndMode3D();
    void DrawSphere(Vector3 center, float radius, Color color);
    void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color);
    void DrawCube(Vector3 center, Vector3 size, Color color);
    IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices);
    void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color);

    /// <summary>Saves what was last drawn as a PNG at the given path.</summary>
    void SaveScreenshot(string path);

    /// <summary>
    /// The frame being drawn as tightly packed RGBA bytes, rows from the top, with its size; null when this renderer
    /// has no screen to read (the default). Call between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
    /// </summary>
    byte[]? ReadScreenPixels(out int width, out int height)
    {
        width = 0;
        height = 0;
        return null;
    }
}
