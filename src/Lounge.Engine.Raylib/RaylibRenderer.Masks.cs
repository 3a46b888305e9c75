using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>A circle cut to a rounded rectangle (a ripple inside its control), with smooth edges on both outlines.</summary>
    public void DrawCircleInRoundedRect(Vector2 center, float radius, Rect mask, CornerRadii maskRadii, Color color)
    {
        _shapes.Clear();
        _shapes.FillCircleInRoundedRect(center, radius, mask, maskRadii, ShapePaint.Solid(color));
        DrawTriangles(_shapes.Vertices);
    }
}
