using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Draws a device's frames into the raylib window. Create it after the window opened (fonts and textures live on
/// the GPU) and dispose it before the window closes. Textures, fonts and meshes it makes belong to it: draw them
/// only with this renderer.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly Stack<Rect> _clips = new();
    private bool _inFrame;
    private bool _disposed;
    private bool _presented, _presentedShown;

    public const string FirstFrameLog = "[RaylibRenderer] The first frame is presented (window {0}).";

    /// <param name="fontPath">A TTF to use first; else <see cref="FontLocator"/>'s setting and system fonts.</param>
    public RaylibRenderer(string? fontPath = null)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Open the raylib window before creating its renderer.");
        // Lines advance by exactly the font size, as the headless renderer measures them, so layout matches.
        RL.SetTextLineSpacing(0);
        DefaultFont = LoadDefaultFont(fontPath);
    }

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    public void BeginFrame(Color clear)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RL.BeginDrawing();
        RL.ClearBackground(clear.ToRaylib());
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        // A draw pass that failed half-way may have left clips pushed; they must not reach the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        _inFrame = false;
        FlushAndTimeGpu();
        RL.EndDrawing();
        // Start-up measures read these: the first frame presented at all, and the first on a shown window.
        if (_presentedShown) return;
        var shown = !RL.IsWindowHidden();
        if (_presented && !shown) return;
        if (!_presented) _presented = true;
        if (shown) _presentedShown = true;
        Log.Info(FirstFrameLog, shown ? "shown" : "hidden");
    }

    public void DrawRectangle(Rect rect, Color color) => RL.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib culls triangles that are not counter-clockwise on screen; callers should not have to care.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, color.ToRaylib());
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size.", nameof(rgba));
        return new RaylibTexture(RaylibTexture.Load(rgba, width, height, PixelFormat.UncompressedR8G8B8A8));
    }

    public unsafe void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        var t = Own<RaylibTexture>(texture, nameof(texture));
        if (rgba.Length != t.Width * t.Height * 4) throw new ArgumentException("RGBA data does not match the size.", nameof(rgba));
        // Draws of this frame still waiting in the batch must see the old pixels.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* pixels = rgba) RL.UpdateTexture(t.Texture, pixels);
    }

    public void DrawTexture(ITexture texture, Rect source, Rect destination, Color tint, float rotationDegrees = 0)
    {
        var t = Own<RaylibTexture>(texture, nameof(texture));
        // Rotation turns about the destination's centre, and with none the texture fills the destination exactly.
        var origin = new Vector2(destination.Width / 2, destination.Height / 2);
        var centred = destination with { X = destination.X + origin.X, Y = destination.Y + origin.Y };
        RL.DrawTexturePro(t.Texture, source.ToRaylib(), centred.ToRaylib(), origin, rotationDegrees, tint.ToRaylib());
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count == 0 ? rect : _clips.Peek().Intersect(rect);
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clips.Pop();
        if (_clips.Count == 0) RL.EndScissorMode();
        else ApplyClip(_clips.Peek());
    }

    /// <summary>
    /// Saves what this frame has drawn so far. Call it between <see cref="BeginFrame"/> and <see cref="EndFrame"/>
    /// (a draw pass with a high order): after the buffer swap the back buffer's contents are undefined.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (!_inFrame) throw new InvalidOperationException("SaveScreenshot reads the frame being drawn: call it between BeginFrame and EndFrame.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"Raylib could not write the screenshot \"{full}\".");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public unsafe byte[]? ReadScreenPixels(out int width, out int height)
    {
        if (!_inFrame) throw new InvalidOperationException("ReadScreenPixels reads the frame being drawn: call it between BeginFrame and EndFrame.");
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DefaultFont.Dispose();
        _atlas.Dispose();
        DisposeMaterial();
        DisposeWorld();
    }

    private static void ApplyClip(Rect clip)
    {
        // Whole pixels that cover the clip; an empty intersection clips everything.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var width = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var height = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        RL.BeginScissorMode(x, y, width, height);
    }

    private static T Own<T>(object resource, string parameter) where T : class =>
        resource as T ?? throw new ArgumentException($"The {parameter} was not made by the raylib renderer.", parameter);
}
