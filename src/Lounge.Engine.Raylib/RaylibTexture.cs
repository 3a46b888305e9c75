using Lounge.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

internal sealed class RaylibTexture(Raylib_cs.Texture2D texture) : RaylibResource, ITexture
{
    /// <summary>Uploads tightly packed pixels of a format as a bilinear-filtered, edge-clamped texture.</summary>
    public static unsafe Raylib_cs.Texture2D Load(ReadOnlySpan<byte> pixels, int width, int height, Raylib_cs.PixelFormat format)
    {
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0) throw new InvalidOperationException("Raylib could not create the texture.");
            RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            // Repeat wrapping would blend each edge with the opposite one under bilinear filtering.
            RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
            return texture;
        }
    }

    public Raylib_cs.Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    protected override void Release()
    {
        // Draws of this frame may still wait in raylib's batch; they must run before the texture goes.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(Texture);
    }
}
