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

    /// <summary>
    /// Makes ready ahead the common glyphs (printable ASCII and the Portuguese accented letters) of a font at a drawn
    /// pixel size, so the first text drawn at that size costs no more than later ones. Nothing to do by default.
    /// </summary>
    void PrepareFont(IFont font, float fontSize)
    {
    }

    /// <summary>
    /// Draws a text with a colour per UTF-16 unit (<paramref name="colors"/> as long as the text; missing entries take
    /// the last colour). By default each stretch of one colour is drawn on its own at its measured place.
    /// </summary>
    void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, ReadOnlySpan<Color> colors) =>
        DrawTextInRuns(font, text, position, fontSize, spacing, colors);

    /// <summary>Draws each stretch of one colour on its own, placed by measuring the text before it.</summary>
    void DrawTextInRuns(IFont font, string text, Vector2 position, float fontSize, float spacing, ReadOnlySpan<Color> colors)
    {
        if (string.IsNullOrEmpty(text) || colors.IsEmpty) return;
        var lineStart = 0;
        var top = position.Y;
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            var breaks = i < text.Length && text[i - 1] == '\n';
            if (i < text.Length && !breaks && ColorAt(colors, i) == ColorAt(colors, start)) continue;
            var x = position.X + (start > lineStart ? MeasureText(font, text[lineStart..start], fontSize, spacing).X + spacing : 0);
            DrawText(font, text[start..i], new Vector2(x, top), fontSize, spacing, ColorAt(colors, start));
            if (breaks)
            {
                lineStart = i;
                top += fontSize;
            }
            start = i;
        }

        static Color ColorAt(ReadOnlySpan<Color> colors, int index) => colors[Math.Min(index, colors.Length - 1)];
    }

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
