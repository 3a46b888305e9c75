namespace Lounge.Engine;

/// <summary>How the window takes the display, by the engine's numbering.</summary>
public enum WindowMode
{
    ExclusiveFullScreen = 0,
    FullScreenWindow = 1,
    MaximizedWindow = 2,
    Windowed = 3,
}
