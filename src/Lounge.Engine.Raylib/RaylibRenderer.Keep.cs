using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

// Frames kept on screen: the window keeps its last presented frame while nothing changes, unless the window system
// may have lost it.
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// A frame is drawn at least this often: raylib does not tell when a covered part of the window is uncovered, so
    /// a window whose contents the window system dropped shows them again within a second.
    /// </summary>
    public const int MaxFramesKept = RaylibWindow.DefaultTargetFps;

    private (bool Focused, bool Hidden, bool Minimized) _presentedState;
    private int _framesKept;

    /// <summary>False after a resize and after the window was focused, shown or restored since the last frame drawn.</summary>
    public bool CanKeepFrame => !_disposed && _framesKept < MaxFramesKept && !RL.IsWindowResized() && WindowState() == _presentedState;

    public void KeepFrame()
    {
        _framesKept++;
        RaylibFramePacing.WaitForSlot();
        RL.PollInputEvents();
    }

    private void NoteFramePresented()
    {
        _framesKept = 0;
        _presentedState = WindowState();
    }

    private static (bool, bool, bool) WindowState() => (RL.IsWindowFocused(), RL.IsWindowHidden(), RL.IsWindowMinimized());
}
