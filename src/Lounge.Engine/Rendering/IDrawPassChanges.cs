namespace Lounge.Engine.Rendering;

/// <summary>
/// A draw pass that can tell whether what it draws changed since its last draw. A frame in which no pass changed may
/// be left undrawn (the last one stays on screen); a pass without this interface counts as changed every frame.
/// </summary>
public interface IDrawPassChanges
{
    /// <summary>True when this frame's drawing would differ from the last drawn one; asked before the frame draws.</summary>
    bool HasChanges { get; }
}
