/*
 * Copies the engine's colours and rectangles into raylib's structs field by field, without
 * rescaling.
 */
namespace Lounge.Engine.Raylib;

internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Rectangle ToRaylib(this Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
