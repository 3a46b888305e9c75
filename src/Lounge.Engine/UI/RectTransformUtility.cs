using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>
/// Conversions between screen points and rectangles. UI screen points are pixels with the origin at the bottom left
/// and y up (as pointer events carry them); input positions have the origin at the top left.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A screen point into the rectangle's local space; false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(rect.WorldMatrix, out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local)) return false;
        var r = rect.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>An input position (origin top left) as a UI screen point (origin bottom left) on a screen this high.</summary>
    public static Vector2 InputToScreenPoint(Vector2 inputPosition, float screenHeight) => new(inputPosition.X, screenHeight - inputPosition.Y);

    /// <summary>A UI screen point (origin bottom left) as an input position (origin top left) on a screen this high.</summary>
    public static Vector2 ScreenPointToInput(Vector2 screenPoint, float screenHeight) => new(screenPoint.X, screenHeight - screenPoint.Y);
}
