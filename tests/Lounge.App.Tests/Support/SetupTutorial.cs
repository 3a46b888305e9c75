using Lounge.Engine;

namespace Lounge.App.Tests.Support;

/// <summary>The setup overlay's "How to play" strip in the host's 1280×720 window.</summary>
public static class SetupTutorial
{
    public static readonly Rect Area = new(256, 108, 768, 197);

    /// <summary>Whether the strip shows its steps: white text and picture ink, of which an empty strip has none.</summary>
    public static bool Shown(PngImage shot) => Pixels.Count(shot, Area, Color.White, 30) > 4000;
}
