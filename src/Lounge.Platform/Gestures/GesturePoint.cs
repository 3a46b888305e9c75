using System.Numerics;

namespace Lounge.Platform.Gestures;

/// <summary>One touch sample of a drawing: its position (pixels, y down) and the stroke it belongs to.</summary>
public readonly record struct GesturePoint(Vector2 Position, int Stroke)
{
    public GesturePoint(float x, float y, int stroke)
        : this(new Vector2(x, y), stroke)
    {
    }
}
