using System.Numerics;

namespace Lounge.Engine.UI.Events;

/// <summary>A graphic under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int SortingOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject != null;
}
