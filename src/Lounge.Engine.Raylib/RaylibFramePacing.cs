using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// The window's frame pacing, taken from raylib so that a frame kept on screen waits for its slot as a drawn one
/// does: each frame ends one period after the last one ended (raylib's own rule), after the buffer swap and before
/// the input events are read. A rate of 0 or less does not wait.
/// </summary>
internal static class RaylibFramePacing
{
    private static double s_period;
    private static double s_lastEnd = -1;

    public static void SetRate(int framesPerSecond)
    {
        RL.SetTargetFPS(0);
        s_period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    }

    public static void WaitForSlot()
    {
        var now = RL.GetTime();
        if (s_period > 0 && s_lastEnd >= 0 && now - s_lastEnd < s_period)
        {
            RL.WaitTime(s_period - (now - s_lastEnd));
            now = RL.GetTime();
        }
        s_lastEnd = now;
    }
}
