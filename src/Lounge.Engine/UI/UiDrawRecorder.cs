/*
 * Turns draw calls into compact commands in a list, with variable-length or bulky data (vertices,
 * per-character colours, cameras, transforms) in side lists the commands point into by index. A
 * frame goes Begin, then the draw calls, then a look at Differs, then Replay if it is to reach the
 * screen. Two lists take turns: one is being filled while the other keeps what was last replayed,
 * and Replay swaps them. Without a Replay the shown list stays as it was, so the next recording is
 * still compared with what is on screen.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

/// <summary>
/// Takes down what the canvases draw in a frame, to tell whether it differs from the frame last put on screen and to
/// hand it to the real renderer. Everything but drawing (measuring, fonts, textures) goes to the real renderer at
/// once; a texture made or updated while recording counts as a change. The lists are kept, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class UiDrawRecorder : IRenderer
{
    /// <summary>
    /// Differs only means something between Begin and Replay, because after the swap _recording
    /// holds the older frame until Begin clears it.
    /// </summary>
    private DrawList _recording = new(), _shown = new();
    /// <summary>
    /// The renderer that got the last replay; null until then, so the first recording always
    /// differs. A changed renderer also forces a redraw, even when the commands match.
    /// </summary>
    private IRenderer? _shownOn;
    /// <summary>
    /// Covers changes that leave the commands equal, such as new pixels in the same texture object.
    /// Begin resets it, so a change has to be marked after Begin to count for that recording.
    /// </summary>
    private bool _resourcesChanged;

    /// <summary>
    /// Null until the first Begin, so even the forwarded members can't be used before it.
    /// </summary>
    public IRenderer Inner { get; private set; } = null!;

    /// <summary>Starts a recording for the renderer; the last one put on screen is kept for comparing.</summary>
    public void Begin(IRenderer inner)
    {
        Inner = inner;
        _recording.Clear();
        _resourcesChanged = false;
    }

    /// <summary>True when the recording would put something else on screen than the last one replayed.</summary>
    public bool Differs => _resourcesChanged || !ReferenceEquals(_shownOn, Inner) || !_recording.SameAs(_shown);

    /// <summary>Draws the recording with the real renderer; it becomes the one on screen.</summary>
    public void Replay()
    {
        // The replay runs before the swap, so if the renderer throws, the previous list and
        // renderer remain the ones compared against.
        _recording.Replay(Inner);
        (_recording, _shown) = (_shown, _recording);
        _shownOn = Inner;
    }

    /// <summary>Something the recording cannot see changed what is drawn (a texture's pixels).</summary>
    public void MarkChanged() => _resourcesChanged = true;

    public int ScreenWidth => Inner.ScreenWidth;
    public int ScreenHeight => Inner.ScreenHeight;
    public IFont DefaultFont => Inner.DefaultFont;
    public GraphicsDeviceInfo GraphicsDevice => Inner.GraphicsDevice;
    public void PrepareFont(IFont font, float fontSize) => Inner.PrepareFont(font, fontSize);

    /// <summary>
    /// Only drawing inside a frame is recorded; the caller starts and ends the frame on the real
    /// renderer around Replay.
    /// </summary>
    public void BeginFrame(Color clear) => throw new InvalidOperationException("A recording has no frame of its own.");
    public void EndFrame() => throw new InvalidOperationException("A recording has no frame of its own.");

    public void DrawRectangle(Rect rect, Color color) => _recording.Add(new() { Op = DrawOp.Rectangle, A = Of(rect), Color = color });
    public void DrawRectangleRounded(Rect rect, float radius, Color color) => _recording.Add(new() { Op = DrawOp.RoundedRectangle, A = Of(rect), F = radius, Color = color });
    public void DrawRectangleLines(Rect rect, float thickness, Color color) => _recording.Add(new() { Op = DrawOp.RectangleLines, A = Of(rect), F = thickness, Color = color });
    /// <summary>
    /// Centre in A.X and A.Y, radius in A.Z; Replay has to unpack the same slots.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) => _recording.Add(new() { Op = DrawOp.Circle, A = new(center, radius, 0), Color = color });
    /// <summary>
    /// Both ends share A: from in X and Y, to in Z and W. F is left for the thickness.
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => _recording.Add(new() { Op = DrawOp.Line, A = new(from, to.X, to.Y), F = thickness, Color = color });
    /// <summary>
    /// Three corners need six floats, so a and b fill A and c spills into B.
    /// </summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _recording.Add(new() { Op = DrawOp.Triangle, A = new(a, b.X, b.Y), B = new(c, 0, 0), Color = color });

    /// <summary>
    /// The span is only valid during the call, so its vertices are copied. With 6 vertices already
    /// stored, a triangle of 3 gets Start 6 and Count 3. Fewer than 3 make no triangle and record
    /// nothing.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vertex2D> vertices, ITexture? texture = null)
    {
        if (vertices.Length < 3) return;
        var start = _recording.Vertices.Count;
        _recording.Vertices.AddRange(vertices);
        _recording.Add(new() { Op = DrawOp.Triangles, Resource = texture, Start = start, Count = vertices.Length });
    }

    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0) =>
        _recording.Add(new() { Op = DrawOp.Texture, Resource = texture, A = Of(source), B = Of(destination), F = rotationDegrees, Color = tint });

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) =>
        _recording.Add(new() { Op = DrawOp.Text, Resource = font, Text = text, A = new(position, fontSize, spacing), Color = color });

    /// <summary>
    /// Colours are copied as vertices are, and the command keeps their offset and count. Font size
    /// and spacing travel in A.Z and A.W, as for text of one colour.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, ReadOnlySpan<Color> colors)
    {
        var start = _recording.Colors.Count;
        _recording.Colors.AddRange(colors);
        _recording.Add(new() { Op = DrawOp.ColoredText, Resource = font, Text = text, A = new(position, fontSize, spacing), Start = start, Count = colors.Length });
    }

    /// <summary>
    /// Clips are commands in the same list as the drawing, so on replay they enclose the same draws
    /// as when recorded.
    /// </summary>
    public void PushClip(Rect rect) => _recording.Add(new() { Op = DrawOp.PushClip, A = Of(rect) });
    public void PopClip() => _recording.Add(new() { Op = DrawOp.PopClip });

    public void BeginMode3D(Camera3D camera)
    {
        // A camera doesn't fit in a command, so Start holds its index: the first camera of a
        // recording gets 0.
        _recording.Cameras.Add(camera);
        _recording.Add(new() { Op = DrawOp.BeginMode3D, Start = _recording.Cameras.Count - 1 });
    }

    public void EndMode3D() => _recording.Add(new() { Op = DrawOp.EndMode3D });
    public void DrawSphere(Vector3 center, float radius, Color color) => _recording.Add(new() { Op = DrawOp.Sphere, A = new(center, radius), Color = color });

    /// <summary>
    /// Start carries the slice count here, not an index into a side list.
    /// </summary>
    public void DrawCylinder(Vector3 position, float radiusTop, float radiusBottom, float height, int slices, Color color) =>
        _recording.Add(new() { Op = DrawOp.Cylinder, A = new(position, radiusTop), B = new(radiusBottom, height, 0, 0), Start = slices, Color = color });

    public void DrawCube(Vector3 center, Vector3 size, Color color) => _recording.Add(new() { Op = DrawOp.Cube, A = new(center, 0), B = new(size, 0), Color = color });

    /// <summary>
    /// The mesh is kept by reference and the matrix by value in Transforms, so moving a mesh shows
    /// up in the comparison of that list rather than in the command.
    /// </summary>
    public void DrawMesh(IMesh mesh, Matrix4x4 transform, Color color)
    {
        _recording.Transforms.Add(transform);
        _recording.Add(new() { Op = DrawOp.Mesh, Resource = mesh, Start = _recording.Transforms.Count - 1, Color = color });
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Set before the call, so the change counts even if the renderer throws.
        _resourcesChanged = true;
        return Inner.CreateTexture(width, height, rgba);
    }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        // The texture object stays the same, so comparing commands by reference would miss its new
        // pixels.
        _resourcesChanged = true;
        Inner.UpdateTexture(texture, rgba);
    }

    public IFont? LoadFont(string path) => Inner.LoadFont(path);
    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing) => Inner.MeasureText(font, text, fontSize, spacing);
    public IMesh CreateMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices) => Inner.CreateMesh(vertices, normals, indices);
    /// <summary>
    /// Draws recorded since Begin are missing from a screenshot or pixel read until Replay has
    /// passed them on.
    /// </summary>
    public void SaveScreenshot(string path) => Inner.SaveScreenshot(path);
    public byte[]? ReadScreenPixels(out int width, out int height) => Inner.ReadScreenPixels(out width, out height);

    private static Vector4 Of(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
    private static Rect RectOf(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Replay has one case per value and no default, so an operation added here without a case
    /// there is silently not drawn.
    /// </summary>
    private enum DrawOp : byte
    {
        Rectangle, RoundedRectangle, RectangleLines, Circle, Line, Triangle, Triangles, Texture, Text, ColoredText,
        PushClip, PopClip, BeginMode3D, EndMode3D, Sphere, Cylinder, Cube, Mesh,
    }

    /// <summary>
    /// One layout for all operations; what A, B, F, Start and Count mean depends on Op. Unused
    /// fields keep their defaults, which lets SameAs compare all of them without looking at the
    /// operation.
    /// </summary>
    private struct DrawCommand
    {
        public DrawOp Op;
        public Vector4 A, B;
        public float F;
        public Color Color;
        /// <summary>
        /// A texture, font or mesh, cast back by Replay according to Op; null for triangles without
        /// a texture.
        /// </summary>
        public object? Resource;
        public string? Text;
        public int Start, Count;

        /// <summary>
        /// Resources match by identity, text by content, so a string rebuilt with the same
        /// characters is no change. A NaN coordinate equals nothing, itself included, and makes the
        /// frame differ.
        /// </summary>
        public readonly bool SameAs(in DrawCommand other) =>
            Op == other.Op && A == other.A && B == other.B && F == other.F && Color == other.Color && Start == other.Start
            && Count == other.Count && ReferenceEquals(Resource, other.Resource) && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private sealed class DrawList
    {
        private readonly List<DrawCommand> _commands = [];
        public readonly List<Vertex2D> Vertices = [];
        public readonly List<Color> Colors = [];
        public readonly List<Camera3D> Cameras = [];
        public readonly List<Matrix4x4> Transforms = [];

        public void Add(in DrawCommand command) => _commands.Add(command);

        /// <summary>
        /// All lists are emptied together, since the indices in the commands count from the start
        /// of the side lists.
        /// </summary>
        public void Clear()
        {
            _commands.Clear();
            Vertices.Clear();
            Colors.Clear();
            Cameras.Clear();
            Transforms.Clear();
        }

        public bool SameAs(DrawList other)
        {
            // Cheap counts first, to skip the element-by-element work for frames of different
            // length.
            if (_commands.Count != other._commands.Count || Vertices.Count != other.Vertices.Count || Colors.Count != other.Colors.Count) return false;
            var mine = CollectionsMarshal.AsSpan(_commands);
            var theirs = CollectionsMarshal.AsSpan(other._commands);
            for (var i = 0; i < mine.Length; i++)
                if (!mine[i].SameAs(theirs[i])) return false;
            // Equal commands aren't enough: a shape of 6 vertices that moved still has Start 0 and
            // Count 6, and only its vertices tell. Cameras are compared by their own equality, the
            // other lists as raw bytes.
            return Bytes(Vertices).SequenceEqual(Bytes(other.Vertices)) && Bytes(Colors).SequenceEqual(Bytes(other.Colors))
                && CollectionsMarshal.AsSpan(Cameras).SequenceEqual(CollectionsMarshal.AsSpan(other.Cameras)) && Bytes(Transforms).SequenceEqual(Bytes(other.Transforms));
        }

        /// <summary>
        /// Works only for structs without references, as AsBytes throws for others. The view is
        /// valid until the list next changes.
        /// </summary>
        private static ReadOnlySpan<byte> Bytes<T>(List<T> list) where T : struct => MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(list));

        public void Replay(IRenderer renderer)
        {
            // These spans look straight into the lists' arrays, so nothing may be added to this
            // list while the loop runs.
            var vertices = CollectionsMarshal.AsSpan(Vertices);
            var colors = CollectionsMarshal.AsSpan(Colors);
            foreach (ref readonly var c in CollectionsMarshal.AsSpan(_commands))
            {
                switch (c.Op)
                {
                    case DrawOp.Rectangle: renderer.DrawRectangle(RectOf(c.A), c.Color); break;
                    case DrawOp.RoundedRectangle: renderer.DrawRectangleRounded(RectOf(c.A), c.F, c.Color); break;
                    case DrawOp.RectangleLines: renderer.DrawRectangleLines(RectOf(c.A), c.F, c.Color); break;
                    case DrawOp.Circle: renderer.DrawCircle(new(c.A.X, c.A.Y), c.A.Z, c.Color); break;
                    case DrawOp.Line: renderer.DrawLine(new(c.A.X, c.A.Y), new(c.A.Z, c.A.W), c.F, c.Color); break;
                    case DrawOp.Triangle: renderer.DrawTriangle(new(c.A.X, c.A.Y), new(c.A.Z, c.A.W), new(c.B.X, c.B.Y), c.Color); break;
                    case DrawOp.Triangles: renderer.DrawTriangles(vertices.Slice(c.Start, c.Count), (ITexture?)c.Resource); break;
                    case DrawOp.Texture: renderer.DrawTexture((ITexture)c.Resource!, RectOf(c.A), RectOf(c.B), c.Color, c.F); break;
                    case DrawOp.Text: renderer.DrawText((IFont)c.Resource!, c.Text!, new(c.A.X, c.A.Y), c.A.Z, c.A.W, c.Color); break;
                    case DrawOp.ColoredText: renderer.DrawText((IFont)c.Resource!, c.Text!, new(c.A.X, c.A.Y), c.A.Z, c.A.W, colors.Slice(c.Start, c.Count)); break;
                    case DrawOp.PushClip: renderer.PushClip(RectOf(c.A)); break;
                    case DrawOp.PopClip: renderer.PopClip(); break;
                    case DrawOp.BeginMode3D: renderer.BeginMode3D(Cameras[c.Start]); break;
                    case DrawOp.EndMode3D: renderer.EndMode3D(); break;
                    case DrawOp.Sphere: renderer.DrawSphere(new(c.A.X, c.A.Y, c.A.Z), c.A.W, c.Color); break;
                    case DrawOp.Cylinder: renderer.DrawCylinder(new(c.A.X, c.A.Y, c.A.Z), c.A.W, c.B.X, c.B.Y, c.Start, c.Color); break;
                    case DrawOp.Cube: renderer.DrawCube(new(c.A.X, c.A.Y, c.A.Z), new(c.B.X, c.B.Y, c.B.Z), c.Color); break;
                    case DrawOp.Mesh: renderer.DrawMesh((IMesh)c.Resource!, Transforms[c.Start], c.Color); break;
                }
            }
        }
    }
}
