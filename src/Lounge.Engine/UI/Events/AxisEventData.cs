using System.Numerics;

namespace Lounge.Engine.UI.Events;

/// <summary>A navigation move: its direction and the raw input that gave it.</summary>
public sealed class AxisEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
