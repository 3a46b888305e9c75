using System.Numerics;

namespace Lounge.Engine.UI.Events;

/// <summary>A component that can refuse a pointer hit on its graphic at some points (a transparent pixel).</summary>
public interface ICanvasRaycastFilter
{
    /// <param name="screenPoint">Screen pixels, y up.</param>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
