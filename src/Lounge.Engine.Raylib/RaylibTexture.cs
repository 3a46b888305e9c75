using Lounge.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

internal sealed class RaylibTexture(Raylib_cs.Texture2D texture) : RaylibResource, ITexture
{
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
