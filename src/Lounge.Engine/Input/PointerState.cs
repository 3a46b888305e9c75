/*
 * Keeps a pointer's raw input apart from the state that readers see, which Snapshot brings up to
 * date in one step.
 */
using System.Numerics;

namespace Lounge.Engine.Input;

/// <summary>One touch or the mouse (id 0), in screen pixels with the origin at the top left.</summary>
public sealed class PointerState
{
    internal PointerState(int id) => Id = id;

    public int Id { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool WasPressed { get; internal set; }
    public bool WasReleased { get; internal set; }

    internal Vector2 RawPosition;
    internal bool RawDown;
    internal bool RawPressed;
    internal bool RawReleased;
    internal bool RawPresent = true;

    internal void Snapshot()
    {
        // Must come before Position is overwritten: moving from x 100 to 103 gives 3.
        Delta = RawPosition - Position;
        Position = RawPosition;
        IsDown = RawDown;
        WasPressed = RawPressed;
        WasReleased = RawReleased;
        // Cleared so that a press or release shows in one snapshot; a quick tap between two
        // snapshots sets both flags.
        RawPressed = RawReleased = false;
    }
}
