using Lounge.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>A font in raylib's atlas form; raylib's built-in font is borrowed, never unloaded.</summary>
internal sealed class RaylibFont(string name, Raylib_cs.Font font, bool isBuiltIn) : RaylibResource, IFont
{
    public string Name { get; } = name;
    public Raylib_cs.Font Font { get; } = font;
    public bool IsBuiltIn { get; } = isBuiltIn;

    protected override void Release()
    {
        if (IsBuiltIn) return;
        // Text of this frame may still wait in raylib's batch; it must be drawn before the atlas goes.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        RL.UnloadFont(Font);
    }
}
